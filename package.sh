#!/usr/bin/env bash
# Builds the player archives: ./package.sh [linux-x64|win-x64|osx-arm64|all] [--out DIR] [--game-only]
# Each archive is self-contained (no .NET needed on the player's machine) and holds the game, its content, the
# player README, the licence texts of the libraries it ships and, on Linux, a desktop entry with its icon.
# Linux and macOS get a .tar.gz, Windows a .zip; they land in dist/ (or DIR). The room service (the project
# building sideways-server) and the board service (the project building sideways-boards, with the game's content it
# verifies runs on) each get an archive of their own per platform, built the same way, unless --game-only.
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

usage() {
  echo "Usage: ./package.sh [linux-x64|win-x64|osx-arm64|all] [--out DIR] [--game-only]"
  echo "Builds self-contained archives of the game and its room service into dist/ (default: linux-x64)."
  echo "--game-only leaves the room service and the board service out."
}

targets=()
out="$root/dist"
game_only=false
while [[ $# -gt 0 ]]; do
  case "$1" in
    linux-x64|win-x64|osx-arm64) targets+=("$1") ;;
    all) targets+=(linux-x64 win-x64 osx-arm64) ;;
    --out)
      [[ $# -ge 2 && -n "$2" ]] || { echo "package.sh: --out needs a directory." >&2; exit 2; }
      out=$2; shift ;;
    --game-only) game_only=true ;;
    -h|--help) usage; exit 0 ;;
    *) echo "package.sh: unknown target or option '$1'." >&2; usage >&2; exit 2 ;;
  esac
  shift
done
[[ ${#targets[@]} -gt 0 ]] || targets=(linux-x64)
command -v dotnet >/dev/null 2>&1 || { echo "package.sh: the .NET 10 SDK (dotnet) is needed to build the archives." >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)

version=$(sed -nE 's/^[[:space:]]*"version"[[:space:]]*:[[:space:]]*"([^"]+)".*/\1/p' content/settings.json | head -1)
[[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "package.sh: no usable \"version\" in content/settings.json." >&2; exit 1; }

# Builds go to their own tree, so packaging never disturbs the build that ./play.sh and ./test.sh use.
work="$out/.build"
packages=$(dotnet nuget locals global-packages --list | sed -E 's/^global-packages: //')

fail() { echo "package.sh: $*" >&2; exit 1; }

# What a packaged build is (self-contained, ahead-of-time compiled, trimmed only inside the .NET runtime's
# libraries) is set in Directory.Build.props for the project being published.
package_properties=(-p:SidewaysPackage=true)

# publish PROJECT RID DIR: a packaged build of PROJECT into DIR.
publish() {
  local project=$1 rid=$2 dir=$3
  local log="$work/publish-$(basename "$project")-$rid.log"
  mkdir -p "$work"
  echo "  publishing $project for $rid"
  if ! dotnet publish "$project" -c Release -r "$rid" "${package_properties[@]}" --artifacts-path "$work/artifacts" \
      -o "$dir" -nologo -v quiet -nodeReuse:false >"$log" 2>&1; then
    cat "$log" >&2
    fail "publishing $project for $rid failed (log: $log)."
  fi
  local notes
  notes=$(grep -c 'Trim analysis warning' "$log" || true)
  [[ $notes -gt 0 ]] && echo "    the trimmer notes $notes reflection call sites, all in assemblies it keeps whole (see $log)"
  grep -E ': warning ' "$log" | grep -v 'Trim analysis' | sed -E 's/ \[[^]]*\]$//' | sort -u | sed 's/^/    /' || true
}

# package_licence PACKAGE FILE NAME DIR: the licence file a NuGet package carries (its newest version here), as NAME.
package_licence() {
  local from
  from=$(ls -d "$packages/$1"/*/ 2>/dev/null | sort -V | tail -1)
  [[ -f "$from$2" ]] || fail "no licence file $2 in the $1 package under $packages."
  cp "$from$2" "$4/$3"
}

# licences DIR RID: the licence texts of everything a build for RID ships. Each third-party assembly needs its
# text: from packaging/licenses for packages that state a licence expression, from the package itself where it
# carries a licence file. An assembly with no known text stops the packaging, so nothing ships unlicensed.
licences() {
  local dir=$1/licenses rid=$2
  mkdir -p "$dir"
  local runtime
  runtime=$(sed -nE 's/.*"Microsoft\.NETCore\.App\.Runtime\.'"$rid"'\/([^"]+)".*/\1/p' "$1"/*.deps.json | head -1)
  local pack="$packages/microsoft.netcore.app.runtime.$rid/${runtime:-none}"
  [[ -f "$pack/LICENSE.TXT" ]] || pack=$(ls -d "$packages/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1)
  [[ -f "$pack/LICENSE.TXT" ]] || fail "no licence text in the .NET runtime pack for $rid under $packages."
  cp "$pack/LICENSE.TXT" "$dir/dotnet-runtime.txt"
  [[ -f "$pack/THIRD-PARTY-NOTICES.TXT" ]] && cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dir/dotnet-runtime-third-party-notices.txt"
  local dll
  for dll in "$1"/*.dll; do
    case "$(basename "$dll")" in
      Sideways.*|sideways*.dll|System.*|Microsoft.CSharp.dll|Microsoft.VisualBasic*|Microsoft.Win32.*|mscorlib.dll|netstandard.dll|WindowsBase.dll) ;;
      # Windows builds: the runtime's and the natives' own files, covered by the texts above and below.
      clr*.dll|coreclr.dll|hostfxr.dll|hostpolicy.dll|mscor*.dll|msquic.dll|Microsoft.DiaSymReader.Native.*) ;;
      Raylib-cs.dll|raylib.dll) cp packaging/licenses/Raylib-cs.txt "$dir/" ;;
      Microsoft.Data.Sqlite.dll) cp packaging/licenses/Microsoft.Data.Sqlite.txt "$dir/" ;;
      SQLitePCLRaw.*|e_sqlite3.dll) cp packaging/licenses/SQLitePCLRaw.txt packaging/licenses/Apache-2.0.txt "$dir/" ;;
      LiteNetLib.dll) cp packaging/licenses/LiteNetLib.txt "$dir/" ;;
      Jitter2.dll)
        local jitter="$packages/jitter2/2.13.0"
        [[ -f "$jitter/LICENSE" ]] || fail "no licence file in $jitter."
        cp "$jitter/LICENSE" "$dir/Jitter2.txt"
        [[ -f "$jitter/THIRD-PARTY-NOTICES.txt" ]] && cp "$jitter/THIRD-PARTY-NOTICES.txt" "$dir/Jitter2-third-party-notices.txt" ;;
      # The room service's cluster (Orleans on Redis) and what Orleans brings with it.
      Orleans.*) cp packaging/licenses/Orleans.txt "$dir/" ;;
      StackExchange.Redis.dll|RESPite.dll) cp packaging/licenses/StackExchange.Redis.txt "$dir/" ;;
      Microsoft.Extensions.*|Microsoft.AspNetCore.Connections.Abstractions.dll|Microsoft.CodeAnalysis*) cp packaging/licenses/Microsoft.Extensions.txt "$dir/" ;;
      Humanizer.dll) cp packaging/licenses/Humanizer.txt "$dir/" ;;
      Polly*.dll) package_licence polly.core LICENSE Polly.txt "$dir" ;;
      Newtonsoft.Json.dll) package_licence newtonsoft.json LICENSE.md Newtonsoft.Json.txt "$dir" ;;
      *) fail "$(basename "$dll") has no licence text in packaging/licenses; add one before shipping it." ;;
    esac
  done
  return 0
}

# require DIR FILE...: every FILE must be in DIR, or the archive is not made.
require() {
  local dir=$1; shift
  for f in "$@"; do [[ -e "$dir/$f" ]] || fail "$(basename "$dir") lacks $f; not archiving it."; done
}

# normalise_modes DIR PROGRAM...: readable by everyone, executable only where it is a program.
normalise_modes() {
  local dir=$1; shift
  chmod -R u=rwX,go=rX "$dir"
  find "$dir" -type f -exec chmod a-x {} +
  for f in "$@"; do [[ -f "$dir/$f" ]] && chmod a+x "$dir/$f"; done
  return 0
}

# archive DIR RID: DIR packed beside itself as .tar.gz (Linux, macOS) or .zip (Windows); prints the archive path.
archive() {
  local dir=$1 rid=$2 name
  name=$(basename "$dir")
  if [[ $rid == win-* ]]; then
    rm -f "$out/$name.zip"
    (cd "$(dirname "$dir")" && zip -qr -9 "$out/$name.zip" "$name")
    echo "$out/$name.zip"
  else
    rm -f "$out/$name.tar.gz"
    tar -C "$(dirname "$dir")" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
    echo "$out/$name.tar.gz"
  fi
}

summary() {
  local dir=$1 file=$2
  printf '  %s: %s MB packed, %s MB unpacked\n' "$(basename "$file")" \
    "$(awk -v b="$(stat -c %s "$file")" 'BEGIN { printf "%.1f", b / 1048576 }')" \
    "$(du -sb "$dir" | awk '{ printf "%.1f", $1 / 1048576 }')"
}

# ship_fonts DIR: DejaVu Sans beside the game, so its text looks the same on every system (and has the ₺ sign).
ship_fonts() {
  local regular bold
  regular=$(fc-match -f '%{file}' 'DejaVu Sans' 2>/dev/null || true)
  bold=$(fc-match -f '%{file}' 'DejaVu Sans:bold' 2>/dev/null || true)
  [[ $regular == */DejaVuSans.ttf ]] || regular=/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf
  [[ $bold == */DejaVuSans-Bold.ttf ]] || bold=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
  if [[ -f $regular && -f $bold ]]; then
    mkdir -p "$1/fonts"
    cp "$regular" "$bold" "$1/fonts/"
    cp packaging/licenses/DejaVu-fonts.txt "$1/licenses/"
  else
    echo "    warning: DejaVu Sans is not installed here (apt-get install fonts-dejavu-core); the archive uses the player's fonts."
  fi
}

package_game() {
  local rid=$1 name="sideways-$version-$rid"
  local dir="$work/stage/$name"
  rm -rf "$dir"
  publish src/Desktop "$rid" "$dir"
  find "$dir" -name '*.xml' -delete
  # The room service rides inside the game as a library (local play); its own program, built for this machine
  # and needing an installed runtime, is no use here: players run it from the sideways-server archive.
  rm -f "$dir/sideways-server" "$dir/sideways-server.exe" "$dir/sideways-server.runtimeconfig.json" "$dir/sideways-server.deps.json"
  licences "$dir" "$rid"
  cp packaging/README.txt "$dir/README.txt"
  ship_fonts "$dir"
  local exe=sideways native
  case "$rid" in
    linux-*)
      cp packaging/linux/sideways.desktop packaging/linux/install-desktop-entry.sh packaging/sideways.svg "$dir/"
      native=libraylib.so ;;
    osx-*) native=libraylib.dylib ;;
    win-*) exe=sideways.exe; native=raylib.dll ;;
  esac
  normalise_modes "$dir" "$exe" install-desktop-entry.sh createdump
  require "$dir" "$exe" "$native" sideways.dll content/settings.json content/resources README.txt \
    licenses/dotnet-runtime.txt licenses/Raylib-cs.txt licenses/Jitter2.txt
  summary "$dir" "$(archive "$dir" "$rid")"
}

# package_service PROJECT RID PROGRAM README FILE...: a service's own archive, PROGRAM-VERSION-RID, with README as
# its README.txt; it must hold every FILE as well as the program and the runtime's licence.
package_service() {
  local project=$1 rid=$2 program=$3 readme=$4; shift 4
  local name="$program-$version-$rid"
  local dir="$work/stage/$name"
  rm -rf "$dir"
  publish "$project" "$rid" "$dir"
  find "$dir" -name '*.xml' -delete
  licences "$dir" "$rid"
  cp "$readme" "$dir/README.txt"
  local exe=$program
  [[ $rid == win-* ]] && exe=$program.exe
  normalise_modes "$dir" "$exe" createdump
  require "$dir" "$exe" README.txt licenses/dotnet-runtime.txt "$@"
  summary "$dir" "$(archive "$dir" "$rid")"
}

# service_project NAME: the project building the executable NAME, once the repository has one.
service_project() {
  grep -l "<AssemblyName>$1</AssemblyName>" $(find src -name '*.csproj') 2>/dev/null | head -1 || true
}

server="" boards=""
if ! $game_only; then
  server=$(service_project sideways-server)
  boards=$(service_project sideways-boards)
fi
for rid in "${targets[@]}"; do
  echo "Packaging Sideways $version for $rid"
  package_game "$rid"
  if [[ -n "$server" ]]; then package_service "$server" "$rid" sideways-server packaging/README-server.txt; fi
  # The board service drives submitted runs again on the content it ships with.
  if [[ -n "$boards" ]]; then
    package_service "$boards" "$rid" sideways-boards packaging/README-boards.txt \
      content/settings.json content/resources licenses/Jitter2.txt licenses/Microsoft.Data.Sqlite.txt licenses/StackExchange.Redis.txt
  fi
done
echo "Archives are in $out"
