#!/usr/bin/env bash
# Starts Sideways. Any arguments go to the game (try --help), except --rebuild, which forces a build first.
# The game is built only when something it is built from changed since the last build this script made: a stamp
# file beside the build output is compared with every file and folder under src/ and content/ (a new, changed or
# deleted file shows as a newer file or folder), Directory.Build.props and this script.
set -euo pipefail
cd "$(dirname "$0")"

out=src/Desktop/bin/Release/net10.0
stamp=src/Desktop/bin/Release/.play-build-stamp

args=()
rebuild=0
for a in "$@"; do
  if [[ "$a" == "--rebuild" ]]; then rebuild=1; else args+=("$a"); fi
done

stale() {
  [[ $rebuild -eq 1 || ! -f "$stamp" || ! -f "$out/sideways.dll" ]] && return 0
  [[ -n "$(find src content Directory.Build.props play.sh \( -name bin -o -name obj \) -prune -o -newer "$stamp" -print -quit)" ]]
}

if stale; then
  # The stamp is taken before the build: a file saved while it runs makes the next start build again.
  mkdir -p "$(dirname "$stamp")"
  touch "$stamp.next"
  dotnet build src/Desktop -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
  mv "$stamp.next" "$stamp"
fi
exec dotnet "$out/sideways.dll" ${args[@]+"${args[@]}"}
