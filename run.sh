#!/usr/bin/env bash
# Opens the game window. Builds the game (ReadyToRun, so it starts without JIT warm-up) and makes the generated
# content only when a source, a recipe, a picture or the build settings changed since the last build; otherwise
# the game starts at once. Any option is passed to the game (see `./run.sh --help`).
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
game=out/game
rid=linux-$(uname -m | sed "s/x86_64/x64/; s/aarch64/arm64/")
stamp=$game/.built
author=tools/author/bin/Release/net10.0/fourfold-author.dll

stale() {
  [ -f "$stamp" ] && [ -f "$game/fourfold.dll" ] && [ -f content/scenes/build.json ] || return 0
  # Anything newer than the last build: sources and project files, the author tool, recipes, pictures, settings.
  [ -n "$(find src tools content/recipes content/pictures content/Resources Directory.Build.props Directory.Packages.props global.json run.sh \
      \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)" ]
}

if stale; then
  echo "building the game ..." >&2
  dotnet publish src/app -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true -o "$game" -v q -nologo >/dev/null
  dotnet build tools/author -c Release -v q -nologo >/dev/null
  dotnet "$author" generate >/dev/null
  touch "$stamp"
fi
# A small first heap generation (the default follows the processor's cache: 28 MB committed for 9 MB of
# objects) and two malloc arenas for the software GL driver's threads; a setting of the caller's own stands.
export DOTNET_GCgen0size="${DOTNET_GCgen0size:-0x400000}" MALLOC_ARENA_MAX="${MALLOC_ARENA_MAX:-2}"
exec dotnet "$game/fourfold.dll" --content "$PWD/content" "$@"
