#!/usr/bin/env bash
# Checks the release build the way a player runs it: from a copy of the published folder, with no .NET
# on the path and no DOTNET_ROOT (as root, the .NET install itself is hidden in a private mount namespace),
# and as an unprivileged user when there is one (RELEASE_SMOKE_USER, `player` unless told). Checks:
#   - the headless command line on stage 1 prints the expected board and result, also in a German locale;
#   - a wrong option is refused with a message and status 2;
#   - the window under a virtual screen draws a 540x960 picture that is not blank, with text in the
#     installed fonts (the game warns when a font file it found cannot be read);
#   - the gallery's text page reads the shipped system configuration and the policy text it names
#     (the trimmed build reads records only through their compile-time metadata).
#   tools/release-smoke.sh [PUBLISHED_DIR]     default: publishes this machine's build first (tools/publish.sh)
#   tools/release-smoke.sh --installed COMMAND  checks an installed game started as COMMAND (fusion-tubes, found
#                                               on the player's PATH, or a full path); its window run keeps its
#                                               saved data in the player's home, RELEASE_SMOKE_HOME when given
# Needs xvfb-run and python3. Ends with "release smoke: all N checks passed" or "... N of M checks failed".
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
home="$work/home"
installed=""
if [ "${1:-}" = --installed ]; then
  installed=${2:?"release-smoke: --installed needs the command"}
  home=${RELEASE_SMOKE_HOME:-$home}
else
  dir=${1:-}
  if [ -z "$dir" ]; then
    rid=$(dotnet --info | awk '$1 == "RID:" {print $2; exit}')
    bash tools/publish.sh "$rid"
    dir="out/$rid"
  fi
  [ -x "$dir/FusionTubes" ] || { echo "release-smoke: no executable at $dir/FusionTubes" >&2; exit 1; }
  cp -r "$dir" "$work/game"
fi
mkdir -p "$home"
chmod -R a+rX "$work"

# The player's environment: a home of its own, system tools only, nothing of .NET.
clean_env=(env -i "HOME=$home" "PATH=/usr/local/bin:/usr/bin:/bin:/usr/local/games:/usr/games" "LANG=C.UTF-8")
user_prefix=()
how="PATH and DOTNET_ROOT stripped"
smoke_user=${RELEASE_SMOKE_USER:-player}
if [ "$(id -u)" = 0 ] && id -u "$smoke_user" >/dev/null 2>&1; then
  user_prefix=(runuser -u "$smoke_user" --)
  chown -R "$smoke_user" "$home"
  how="$how, as user $smoke_user"
fi
hide_dotnet=""
if [ "$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1 && command -v dotnet >/dev/null 2>&1; then
  hide_dotnet=$(dirname "$(readlink -f "$(command -v dotnet)")")
  how="$how, .NET install ($hide_dotnet) hidden"
fi

# Runs the published executable (or xvfb-run around it) as the player would.
as_player() {
  if [ -n "$hide_dotnet" ]; then
    unshare -m -- sh -c 'mount -t tmpfs none "$1" && shift && exec "$@"' sh "$hide_dotnet" \
      "${user_prefix[@]}" "${clean_env[@]}" "$@"
  else
    "${user_prefix[@]}" "${clean_env[@]}" "$@"
  fi
}

passed=0; failed=0
check() { # name, condition status
  if [ "$2" = 0 ]; then passed=$((passed + 1)); echo "ok    $1"; else failed=$((failed + 1)); echo "FAIL  $1"; fi
}

if [ -n "$installed" ]; then
  echo "release smoke on the installed $installed ($how)"
  exe=$installed
  data_args=()
else
  echo "release smoke on $dir ($how)"
  exe="$work/game/FusionTubes"
  data_args=(--data-dir "$home/data")
fi

if [ -n "$hide_dotnet" ]; then
  as_player sh -c 'test ! -e "$1/dotnet"' sh "$hide_dotnet"; check "the .NET install is out of reach" $?
fi

set +e
out=$(as_player "$exe" --headless --stage 1 --moves 1-0 2>"$work/err.txt"); status=$?
expected=$'deal: 1\nstart: 2 | 2\nmove 1-0: 4 | \nresult: cleared'
[ "$status" = 0 ] && [ "$out" = "$expected" ]; check "headless stage 1, move 1-0: cleared" $?
[ "$status" = 0 ] && [ "$out" = "$expected" ] || { echo "  status $status, printed:"; echo "$out" | sed 's/^/  | /'; sed 's/^/  ! /' "$work/err.txt"; }

# The player's locale changes only number displays (from a table of our own, no ICU): what is printed stays.
out=$(as_player env LANG=de_DE.UTF-8 "$exe" --headless --stage 1 --moves 1-0 2>"$work/err.txt"); status=$?
[ "$status" = 0 ] && [ "$out" = "$expected" ]; check "headless in a German locale: the same lines" $?

as_player "$exe" --no-such-option >/dev/null 2>"$work/err.txt"; status=$?
[ "$status" = 2 ] && grep -q "FusionTubes:" "$work/err.txt"; check "a wrong option is refused with a message" $?

shot="$home/shot.png"
as_player xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" --screenshot "$shot" --frames 90 "${data_args[@]}" \
  >"$work/window.txt" 2>&1; status=$?
[ "$status" = 0 ] && [ -s "$shot" ]; check "the window runs 90 frames and writes its screenshot" $?
[ "$status" = 0 ] || tail -5 "$work/window.txt" | sed 's/^/  ! /'
! grep -q "uses the built-in font" "$work/window.txt"; check "the installed fonts are readable by the player" $?
grep "uses the built-in font" "$work/window.txt" | sed 's/^/  ! /'
python3 - "$shot" <<'PY'
# A PNG of the game's own writer (8-bit RGB or RGBA, not interlaced): right size, and many colours in
# sampled rows, with the top and the bottom differing (a blank or single-colour window fails).
import struct, sys, zlib
try:
    data = open(sys.argv[1], "rb").read()
except OSError as e:
    print("  ! no screenshot:", e); sys.exit(1)
if data[:8] != b"\x89PNG\r\n\x1a\n":
    print("  ! not a PNG"); sys.exit(1)
pos, idat, width = 8, b"", 0
while pos < len(data):
    length, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + length]
    if kind == b"IHDR":
        width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
    elif kind == b"IDAT":
        idat += body
    pos += 12 + length
if (width, height) != (540, 960) or depth != 8 or colour not in (2, 6) or interlace:
    print(f"  ! unexpected picture: {width}x{height}, depth {depth}, colour type {colour}"); sys.exit(1)
bpp = 3 if colour == 2 else 4
raw, stride, rows, prev = zlib.decompress(idat), width * bpp, [], bytearray(width * bpp)
for y in range(height):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    rows.append(bytes(line)); prev = line
px = lambda x, y: rows[y][x * bpp:x * bpp + 3]
colours = {px(x, y) for y in (40, 150, 280, 450, 700, 900) for x in range(0, width, 4)}
if px(5, 5) == px(5, height - 5) or len(colours) <= 12:
    print(f"  ! looks blank: {len(colours)} colours in the sampled rows"); sys.exit(1)
PY
check "the screenshot is a 540x960 picture with content" $?

as_player xvfb-run -a -s "-screen 0 1280x1024x24" "$exe" --gallery --gallery-page text --screenshot "$home/text.png" --frames 30 \
  "${data_args[@]}" >"$work/gallery.txt" 2>&1; status=$?
# Without a sound card the game warns of that; any other warning or error here is a record or text it could not read.
problems=$(grep -E '^\[(warn|error)\]' "$work/gallery.txt" | grep -v 'No audio output device')
[ "$status" = 0 ] && [ -z "$problems" ]; check "the gallery's text page reads the system configuration and its policy text" $?
[ -z "$problems" ] || echo "$problems" | sed 's/^/  ! /'
set -e

if [ "$failed" = 0 ]; then echo "release smoke: all $passed checks passed"
else echo "release smoke: $failed of $((passed + failed)) checks failed"; exit 1; fi
