#!/usr/bin/env bash
# Builds the game as it ships: Release, compiled ahead of time for this machine (ReadyToRun), with
# its assets, into one folder (default out/cleave). Run it with `dotnet out/cleave/Cleave.dll` or
# `out/cleave/Cleave`; it needs the .NET 10 runtime, not the SDK.
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-out/cleave}"
dotnet publish src/Cleave.Desktop -c Release -o "$out" -nologo
echo "published to $out: run $out/Cleave"
