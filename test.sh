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

# Content: generate (deterministic, not committed) then validate. The check counts as one test.
author="tools/author/bin/Release/net10.0/fourfold-author.dll"
if dotnet "$author" generate && dotnet "$author" validate; then
  passed=$((passed + 1)); echo "content: validate passed"
else
  failed=$((failed + 1)); echo "content: generate/validate FAILED"
fi

log=$(mktemp)
dotnet test Fourfold.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
while read -r f p s; do
  failed=$((failed + f)); passed=$((passed + p)); skipped=$((skipped + s))
done < <(sed -nE 's/.*(Passed|Failed)! +- +Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\2 \3 \4/p' "$log")
# A test assembly that crashed or never reported counts as a failure.
crashed=$(grep -cE "Test Run Aborted|The active test run was aborted|exited with error" "$log" || true)
failed=$((failed + crashed))
rm -f "$log"

if [ "$skipped" -gt 0 ]; then echo "$passed passed, $failed failed, $skipped skipped"; else echo "$passed passed, $failed failed"; fi
[ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
