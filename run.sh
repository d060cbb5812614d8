#!/usr/bin/env bash
# Builds Fourfold, makes the generated content when it is missing or stale, and opens the game window.
# Any option is passed to the game (see `./run.sh --help`).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/app -c Release -v q -nologo >/dev/null
dotnet build tools/author -c Release -v q -nologo >/dev/null
author=tools/author/bin/Release/net10.0/fourfold-author.dll
# Generated content is made again when it is missing or older than the recipes or the tool that makes it.
if [ ! -f content/scenes/build.json ] || [ content/recipes/levels.json -nt content/scenes/build.json ] || [ "$author" -nt content/scenes/build.json ]; then
  dotnet "$author" generate && touch content/scenes/build.json  # unchanged files keep their time
fi
exec dotnet src/app/bin/Release/net10.0/fourfold.dll --content "$PWD/content" "$@"
