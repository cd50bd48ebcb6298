#!/bin/sh
# Starts Fusion Tubes from where it is installed; every option is the game's own (fusion-tubes --help).
exec "@GAME_DIR@/FusionTubes" "$@"
