#!/usr/bin/env bash
# Runs every test project, then checks every level file with the level checker. Without a display, the
# window tests get a virtual one through xvfb-run. Ends with one summary line: "tests: N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")"
cmd=(dotnet test Tumblo.slnx -c Release --nologo "$@")
# the test projects run side by side: their windows take turns on the display (an X server under load refuses now and then)
export TUMBLO_ONE_WINDOW=1
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  cmd=(xvfb-run -a -s "-screen 0 1280x1024x24" "${cmd[@]}")
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# baked pictures are cached in a throwaway folder, never the user's
export TUMBLO_CACHE_DIR="$work/cache"
"${cmd[@]}" 2>&1 | tee "$work/tests.txt"
rc=${PIPESTATUS[0]}
sum() { grep -oE "$1: +[0-9]+" "$work/tests.txt" | awk '{s+=$2} END {print s+0}'; }
passed=$(sum Passed); failed=$(sum Failed); skipped=$(sum Skipped)
# a crashed test host ends the run without a failed count of its own
aborted=$(grep -c "Test Run Aborted" "$work/tests.txt")
failed=$((failed + aborted))
[ "$rc" -ne 0 ] && [ "$failed" -eq 0 ] && failed=1

# Every level is checked on every build: idle wins nothing, the solution wins, nudged drops still win.
dotnet run --project src/App -c Release --no-build -- check-levels --data-dir "$work/levels" > "$work/levels.txt" 2> "$work/levels.err"
levels_rc=$?
grep -vE '^\{' "$work/levels.txt"
level_ok=$(grep -cE '^ +[0-9]+ +yes .* yes +yes ' "$work/levels.txt")
level_all=$(grep -cE '^ +[0-9]+ ' "$work/levels.txt")
if [ "$levels_rc" -ne 0 ] || [ "$level_all" -eq 0 ]; then
  tail -n 20 "$work/levels.err" >&2
  rc=1
fi
passed=$((passed + level_ok)); failed=$((failed + level_all - level_ok))
[ "$levels_rc" -ne 0 ] && [ "$level_all" -eq "$level_ok" ] && failed=$((failed + 1))

echo "tests: $passed passed, $failed failed, $skipped skipped"
if [ "$rc" -eq 0 ] && [ "$passed" -eq 0 ]; then
  echo "no test ran" >&2
  exit 1
fi
exit "$rc"
