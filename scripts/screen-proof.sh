#!/usr/bin/env bash
# The screen proof: the real window under a virtual X server, started from the title as a player
# starts it, one stage played by mouse drags aimed only from pictures of the window
# (tools/screen/play_stage_from_pixels.py). Pictures of every wave stop go to the output folder.
#   bash scripts/screen-proof.sh [--stage 1] [--out /tmp/screen-proof]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build src/Cleave.Desktop -c Release -v quiet -nologo > /dev/null
exec xvfb-run -a -s "-screen 0 1280x1024x24 -noreset" python3 tools/screen/play_stage_from_pixels.py "$@"
