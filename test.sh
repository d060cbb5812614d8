#!/usr/bin/env bash
# Runs every test of Fourfold: unit and headless tests of each layer, the content check, and the
# real-window tests under Xvfb. Installs what the window tests need when it is missing.
# Ends with the totals alone on a line: "N passed, N failed[, N skipped]".
set -uo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xdotool >/dev/null || need+=(xdotool)
command -v import >/dev/null || need+=(imagemagick)
# The sound test plays into a private sound server's null sink and records it.
command -v pulseaudio >/dev/null || need+=(pulseaudio)
command -v parec >/dev/null || need+=(pulseaudio-utils)
command -v sox >/dev/null || need+=(sox)
# The window library loads these at run time; the software GL driver draws under Xvfb.
for pkg in libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
  dpkg-query -W -f='${Status}' "$pkg" 2>/dev/null | grep -q "ok installed" || need+=("$pkg")
done
if [ ${#need[@]} -gt 0 ]; then
  echo "installing ${need[*]} ..."
  SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
  $SUDO apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need[@]}" >/dev/null \
    || echo "warning: could not install ${need[*]}; the window tests will fail"
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
buildlog=$(mktemp)
if ! dotnet build Fourfold.slnx -c Release -v q -nologo >"$buildlog" 2>&1; then
  grep -E "error|Error" "$buildlog" | sort -u | head -n 40
  echo "0 passed, 1 failed"
  exit 1
fi
rm -f "$buildlog"

passed=0; failed=0; skipped=0

# House style: the build holds the analysers and warnings as errors; formatting and code style are checked here
# as `dotnet format Fourfold.slnx` would apply them (run that to fix). The check counts as one test.
formatlog=$(mktemp)
if dotnet format Fourfold.slnx --verify-no-changes --no-restore -v q >"$formatlog" 2>&1; then
  passed=$((passed + 1)); echo "format: house style kept"
else
  failed=$((failed + 1)); echo "format: FAILED (run: dotnet format Fourfold.slnx)"; head -n 20 "$formatlog"
fi
rm -f "$formatlog"

# Content: generate (deterministic, not committed) then validate. The check counts as one test.
author="tools/author/bin/Release/net10.0/fourfold-author.dll"
if dotnet "$author" generate && dotnet "$author" validate; then
  passed=$((passed + 1)); echo "content: validate passed"
else
  failed=$((failed + 1)); echo "content: generate/validate FAILED"
fi

results=$(mktemp -d)
dotnet test Fourfold.slnx -c Release --no-build -nologo --results-directory "$results" --logger trx 2>&1 | tee "$results/console.log"
status=${PIPESTATUS[0]}
# Totals from each assembly's result file (console summaries of parallel runs interleave).
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  counters=$(grep -oE '<Counters [^>]*' "$trx" | head -n 1)
  get() { echo "$counters" | grep -oE " $1=\"[0-9]+\"" | grep -oE '[0-9]+' || echo 0; }
  p=$(get passed); f=$(get failed); t=$(get total); e=$(get executed)
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + t - e))
done
# A run that failed without a failed test counted (an assembly that crashed or was aborted) is one failure.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then failed=1; echo "dotnet test exited with $status"; fi
rm -rf "$results"

if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
