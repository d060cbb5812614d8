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
results=$(mktemp -d)

# Everything below runs side by side; each part writes its log and exit status under $results and is reported
# in a fixed order at the end. The headless assemblies that copy the content sources for themselves start at
# once, beside the format check and generate; the rest need the generated content and start when it is there.
run() { # name command...: runs the command in the background, output to $results/name.log, status to name.rc
  local name=$1; shift
  { "$@" >"$results/$name.log" 2>&1; local rc=$?; echo $rc >"$results/$name.rc"
    if [ $rc -eq 0 ]; then echo "$name: done"; else echo "$name: done, FAILED (details below)"; fi; } &
}
tests() { # the test assembly of tests/$1, its results in $results/$1.trx
  dotnet test "tests/$1" -c Release --no-build -nologo --results-directory "$results" --logger "trx;LogFileName=$1.trx"
}
for t in Fourfold.Author.Tests Fourfold.Engine.Tests Fourfold.Services.Tests; do run "$t" tests "$t"; done

# House style: the build holds the analysers and warnings as errors; formatting and code style are checked here
# as `dotnet format Fourfold.slnx` would apply them (run that to fix). The check counts as one test.
run format dotnet format Fourfold.slnx --verify-no-changes --no-restore -v q

# Content: generate (deterministic, not committed) then validate. The check counts as one test.
author="tools/author/bin/Release/net10.0/fourfold-author.dll"
if dotnet "$author" generate >"$results/generate.log" 2>&1; then
  echo 0 >"$results/generate.rc"
  run validate dotnet "$author" validate
  for t in Fourfold.Window.Tests Fourfold.Robustness.Tests Fourfold.Game.Tests; do run "$t" tests "$t"; done
else
  echo 1 >"$results/generate.rc"
fi
wait

if [ "$(cat "$results/format.rc" 2>/dev/null)" = 0 ]; then
  passed=$((passed + 1)); echo "format: house style kept"
else
  failed=$((failed + 1)); echo "format: FAILED (run: dotnet format Fourfold.slnx)"; head -n 20 "$results/format.log"
fi
cat "$results/generate.log" "$results/validate.log" 2>/dev/null
if [ "$(cat "$results/generate.rc")" = 0 ] && [ "$(cat "$results/validate.rc" 2>/dev/null)" = 0 ]; then
  passed=$((passed + 1)); echo "content: validate passed"
else
  failed=$((failed + 1)); echo "content: generate/validate FAILED"
fi

# Totals from each assembly's result file; an assembly that failed without a failed test counted (it crashed,
# was aborted or never started) is one failure.
for t in Fourfold.Engine.Tests Fourfold.Services.Tests Fourfold.Game.Tests Fourfold.Author.Tests Fourfold.Robustness.Tests Fourfold.Window.Tests; do
  [ -f "$results/$t.log" ] && grep -vE '^\s*$|^Results File:' "$results/$t.log"
  trx="$results/$t.trx"; p=0; f=0; t_=0; e=0
  if [ -f "$trx" ]; then
    counters=$(grep -oE '<Counters [^>]*' "$trx" | head -n 1)
    get() { echo "$counters" | grep -oE " $1=\"[0-9]+\"" | grep -oE '[0-9]+' || echo 0; }
    p=$(get passed); f=$(get failed); t_=$(get total); e=$(get executed)
  fi
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + t_ - e))
  if [ "$(cat "$results/$t.rc" 2>/dev/null || echo 1)" != 0 ] && [ "$f" -eq 0 ]; then
    failed=$((failed + 1)); echo "$t: dotnet test failed without a failed test (see its output above)"
  fi
done
rm -rf "$results"

if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
