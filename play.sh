#!/usr/bin/env bash
# Starts Sideways. Any arguments go to the game (try --help).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Desktop -c Release -nologo -v quiet -clp:ErrorsOnly >/dev/null
exec dotnet src/Desktop/bin/Release/net10.0/sideways.dll "$@"
