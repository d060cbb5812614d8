#!/usr/bin/env bash
# Builds Fourfold, makes the generated content when it is missing or stale, and opens the game window.
# Any option is passed to the game (see `./run.sh --help`).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/app -c Release -v q -nologo >/dev/null
dotnet build tools/author -c Release -v q -nologo >/dev/null
[ -f content/scenes/generated/Level001.scene.json ] || dotnet tools/author/bin/Release/net10.0/fourfold-author.dll generate
exec dotnet src/app/bin/Release/net10.0/fourfold.dll --content "$PWD/content" "$@"
