#!/usr/bin/env bash
# Runs every test project and ends with one line: "N passed, N failed".
# Window tests need a display: without $DISPLAY they run under xvfb-run when it exists; with neither they are
# skipped with a message (SIDEWAYS_REQUIRE_WINDOW=1 turns that skip into a failure, as CI does).
set -uo pipefail
cd "$(dirname "$0")"

if ! dotnet build Sideways.slnx -c Debug -nologo -v quiet -clp:ErrorsOnly; then
  echo "Build failed."
  echo "0 passed, 1 failed"
  exit 1
fi

passed=0; failed=0; skipped=0; status=0
logdir=$(mktemp -d)

run_project() {
  local proj=$1; shift
  local log="$logdir/$(basename "$proj").log"
  "$@" dotnet test "$proj" --no-build -c Debug -nologo 2>&1 | tee "$log"
  local rc=${PIPESTATUS[0]}
  local line
  line=$(grep -E '(Passed|Failed)!? +- +Failed: +[0-9]+' "$log" | tail -1)
  if [[ -z "$line" ]]; then
    echo "No test summary from $proj (exit $rc)."
    failed=$((failed + 1)); status=1; return
  fi
  local f p s
  f=$(sed -E 's/.*Failed: +([0-9]+).*/\1/' <<<"$line")
  p=$(sed -E 's/.*Passed: +([0-9]+).*/\1/' <<<"$line")
  s=$(sed -E 's/.*Skipped: +([0-9]+).*/\1/' <<<"$line")
  passed=$((passed + p)); failed=$((failed + f)); skipped=$((skipped + s))
  [[ $rc -ne 0 ]] && status=1
}

for proj in tests/*/*.csproj; do
  case "$proj" in
    tests/Desktop.Tests/*)
      if [[ -n "${DISPLAY:-}" ]]; then
        run_project "$proj"
      elif command -v xvfb-run >/dev/null 2>&1; then
        run_project "$proj" xvfb-run -a -s "-screen 0 1280x720x24"
      else
        echo "No display and no xvfb-run: window tests skip themselves (install xvfb to run them)."
        run_project "$proj"
      fi
      ;;
    *) run_project "$proj" ;;
  esac
done

rm -rf "$logdir"
echo
echo "$passed passed, $failed failed, $skipped skipped"
exit $status
