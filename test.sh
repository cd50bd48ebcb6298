#!/usr/bin/env bash
# Runs every test: the headless suites, and the window tests under a virtual screen.
# A test that cannot run here is listed as "Skipped" with the suite's count, and at the end as
# "Skipped NAME: REASON"; under CI (CI=true) it fails instead.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build FusionTubes.slnx -c Release -nologo -v q

# The console names a skipped test but not why; the result files keep the reason.
results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT
set +e
dotnet test FusionTubes.slnx -c Release --no-build -nologo -v q --logger "console;verbosity=minimal" \
  --logger trx --results-directory "$results" | grep -v '^Results File: '
status=${PIPESTATUS[0]}
set -e

for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  tr '\n' ' ' <"$trx" |
    grep -oE '<UnitTestResult [^>]*outcome="NotExecuted"[^>]*>[[:space:]]*<Output>[[:space:]]*<ErrorInfo>[[:space:]]*<Message>[^<]*' |
    sed -E 's/.* testName="([^"]*)".*<Message>(.*)/Skipped \1: \2/; s/&quot;/"/g; s/&apos;/'"'"'/g; s/&lt;/</g; s/&gt;/>/g; s/&amp;/\&/g' || true
done
exit "$status"
