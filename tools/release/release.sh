#!/usr/bin/env bash
# Release archives: self-contained builds of the game for linux-x64, win-x64 and osx-arm64 and of the server for
# linux-x64, each with its licence notices (see docs/operations.md, "Release builds").
#
#   tools/release/release.sh [--out DIR] [--check] [--coldstart] [all|game|game-linux-x64|game-win-x64|game-osx-arm64|server]
#
# --check      unpack the Linux game archive, start it under Xvfb and fail unless it reaches the main menu
# --coldstart  also time start to main menu of the unpacked build against `dotnet run`, in the same run
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
out="$repo/artifacts/release"
check=false coldstart=false targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift ;;
    --check) check=true ;;
    --coldstart) check=true coldstart=true ;;
    all) targets+=(game-linux-x64 game-win-x64 game-osx-arm64 server-linux-x64) ;;
    game) targets+=(game-linux-x64 game-win-x64 game-osx-arm64) ;;
    server) targets+=(server-linux-x64) ;;
    game-linux-x64|game-win-x64|game-osx-arm64|server-linux-x64) targets+=("$1") ;;
    *) echo "release.sh: unknown argument '$1'" >&2; exit 2 ;;
  esac
  shift
done
[ ${#targets[@]} -gt 0 ] || targets=(game-linux-x64 game-win-x64 game-osx-arm64 server-linux-x64)
if $check && [[ " ${targets[*]} " != *" game-linux-x64 "* ]]; then targets+=(game-linux-x64); fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
packages="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
fonts_from=/usr/share/fonts/truetype/noto
# Latin and the five Indian scripts the game's languages use, regular and bold.
fonts=(NotoSans NotoSansDevanagari NotoSansKannada NotoSansTamil NotoSansTelugu NotoSansMalayalam)
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# The folder of a restored package, by the version the publish's assets file used.
package_dir() { # project-obj-dir package-id
  local id="${2,,}" version
  version=$(grep -o -i "\"$2/[^\"]*\"" "$1/project.assets.json" | head -1 | sed 's/.*\/\(.*\)"/\1/')
  # runtime packs are download dependencies: {"name": "...", "version": "[X, X]"}
  [ -n "$version" ] || version=$(grep -i -A1 "\"name\": \"$2\"" "$1/project.assets.json" | grep -o '\[[^,]*' | head -1 | tr -d '[ ')
  [ -n "$version" ] && [ -d "$packages/$id/$version" ] || { echo "release.sh: package $2 not found in $1/project.assets.json" >&2; return 1; }
  echo "$packages/$id/$version"
}

publish() { # project rid stage
  local project="$1" rid="$2" stage="$3"
  dotnet publish "$repo/src/$project" -c Release -r "$rid" --self-contained true \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=false -p:DebugType=none \
    -o "$stage" --nologo -v quiet >"$work/publish-$project-$rid.log" 2>&1 \
    || { cat "$work/publish-$project-$rid.log" >&2; echo "release.sh: publish of $project for $rid failed" >&2; return 1; }
  rm -f "$stage"/*.pdb "$stage"/*.dbg
}

notices() { # obj-dir rid licenses-dir with-game-libraries
  local obj="$1" rid="$2" to="$3" game="$4" p
  mkdir -p "$to"
  p=$(package_dir "$obj" "Microsoft.NETCore.App.Runtime.$rid")
  cp "$p/LICENSE.TXT" "$to/dotnet-LICENSE.txt"; cp "$p/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-THIRD-PARTY-NOTICES.txt"
  p=$(package_dir "$obj" "Microsoft.AspNetCore.App.Runtime.$rid")
  cp "$p/LICENSE.txt" "$to/aspnetcore-LICENSE.txt" 2>/dev/null || cp "$p/LICENSE.TXT" "$to/aspnetcore-LICENSE.txt"
  cp "$p/THIRD-PARTY-NOTICES.txt" "$to/aspnetcore-THIRD-PARTY-NOTICES.txt" 2>/dev/null || cp "$p/THIRD-PARTY-NOTICES.TXT" "$to/aspnetcore-THIRD-PARTY-NOTICES.txt"
  cp "$here/licenses/sqlite.txt" "$to/"
  if $game; then
    p=$(package_dir "$obj" SkiaSharp); cp "$p/LICENSE.txt" "$to/skiasharp-LICENSE.txt"
    p=$(package_dir "$obj" SkiaSharp.NativeAssets.Linux); cp "$p/THIRD-PARTY-NOTICES.txt" "$to/skia-THIRD-PARTY-NOTICES.txt"
    p=$(package_dir "$obj" HarfBuzzSharp); cp "$p/LICENSE.txt" "$to/harfbuzzsharp-LICENSE.txt"
    p=$(package_dir "$obj" HarfBuzzSharp.NativeAssets.Linux); cp "$p/THIRD-PARTY-NOTICES.txt" "$to/harfbuzz-THIRD-PARTY-NOTICES.txt"
    cp "$here/licenses/raylib.txt" "$to/"
    cp /usr/share/doc/fonts-noto-core/copyright "$to/noto-fonts-OFL.txt"
  fi
}

build_game() { # rid
  local rid="$1" name="ludo-$1" stage="$work/ludo-$1" f w exe=Ludo
  [ "$rid" = win-x64 ] && exe=Ludo.exe
  echo "== game $rid"
  [ -d "$fonts_from" ] && [ -f /usr/share/doc/fonts-noto-core/copyright ] || { echo "release.sh: fonts-noto-core is needed (apt-get install fonts-noto-core)" >&2; return 1; }
  publish Ludo.Desktop "$rid" "$stage"
  # The server project's settings and runtime files come along with the embedded server; the game needs neither
  # (and would read that appsettings.json as its own settings).
  rm -f "$stage/appsettings.json" "$stage/appsettings.Development.json" "$stage/web.config" "$stage/Ludo.Server.runtimeconfig.json" \
    "$stage/aspnetcorev2_inprocess.dll" "$stage"/*.staticwebassets.endpoints.json
  mv "$stage/${exe/Ludo/Ludo.Desktop}" "$stage/$exe" || { echo "release.sh: the executable is missing from the $rid publish" >&2; return 1; }
  mkdir -p "$stage/fonts"
  for f in "${fonts[@]}"; do for w in Regular Bold; do cp "$fonts_from/$f-$w.ttf" "$stage/fonts/"; done; done
  notices "$repo/src/Ludo.Desktop/obj" "$rid" "$stage/licenses" true
  cp "$here/README-game.txt" "$stage/README.txt"
  if [ "$rid" = linux-x64 ]; then
    cp "$here/ludo.desktop" "$stage/"
    "$stage/Ludo" --write-icon "$stage/ludo.png" 256
  fi
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [ "$rid" = win-x64 ]; then (cd "$work" && zip -qr9 "$out/$name.zip" "$name")
  else tar -C "$work" -czf "$out/$name.tar.gz" "$name"; fi
}

build_server() {
  local stage="$work/ludo-server-linux-x64"
  echo "== server linux-x64"
  publish Ludo.Server linux-x64 "$stage"
  rm -f "$stage/appsettings.Development.json" "$stage/web.config" "$stage/aspnetcorev2_inprocess.dll"
  notices "$repo/src/Ludo.Server/obj" linux-x64 "$stage/licenses" false
  cp "$here/ludo-server.service" "$stage/"
  rm -f "$out/ludo-server-linux-x64.tar.gz"
  tar -C "$work" -czf "$out/ludo-server-linux-x64.tar.gz" ludo-server-linux-x64
}

# Starts the game under Xvfb with the intro tour; fails unless its main-menu picture is there and not blank.
check_linux() {
  local unpacked="$work/check" pictures="$work/check-pictures" menu
  echo "== check: the Linux archive reaches the main menu"
  rm -rf "$unpacked" && mkdir -p "$unpacked" && tar -C "$unpacked" -xzf "$out/ludo-linux-x64.tar.gz"
  (cd "$unpacked/ludo-linux-x64" && timeout 180 xvfb-run -a -s "-screen 0 1280x800x24" ./Ludo --smoke-tour "$pictures" \
    --dataRoot "$work/check-data" >"$work/check.log" 2>&1) || { cat "$work/check.log" >&2; echo "release.sh: the published game failed its intro tour" >&2; return 1; }
  menu="$pictures/intro-menu.png"
  [ -f "$menu" ] && [ "$(head -c 4 "$menu" | od -An -c | tr -d ' ')" = "211PNG" ] \
    || { echo "release.sh: no main-menu picture" >&2; return 1; }
  # A blank frame compresses to a few kilobytes; the menu is far larger.
  [ "$(stat -c %s "$menu")" -gt 20000 ] || { echo "release.sh: the main-menu picture is blank" >&2; return 1; }
  mkdir -p "$out/check" && cp "$pictures"/*.png "$out/check/"
  echo "main menu reached; pictures in $out/check"
}

# Seconds from launch to the main menu taking input ("bench menu" from --bench-tour 0), for a fresh player.
time_to_menu() { # folder command...
  local folder="$1" start line; shift
  start=$(date +%s.%N)
  line=$(cd "$folder" && timeout 180 xvfb-run -a -s "-screen 0 1280x800x24" "$@" --bench-tour 0 --dataRoot "$(mktemp -d -p "$work")" 2>&1 \
    | while read -r l; do if [ "$l" = "bench menu" ]; then date +%s.%N; fi; done | head -1)
  [ -n "$line" ] || { echo "release.sh: $* never reached the main menu" >&2; return 1; }
  awk -v a="$start" -v b="$line" 'BEGIN { printf "%.2f", b - a }'
}

coldstart() {
  local runs=3 i published=() dev=()
  echo "== cold start to the main menu ($runs runs each, alternating)"
  dotnet build "$repo/src/Ludo.Desktop" --nologo -v quiet >/dev/null
  for ((i = 0; i < runs; i++)); do
    published+=("$(time_to_menu "$work/check/ludo-linux-x64" ./Ludo)")
    dev+=("$(time_to_menu "$repo" dotnet run --project src/Ludo.Desktop --)")
  done
  printf 'published build: %s s (median %s)\n' "${published[*]}" "$(printf '%s\n' "${published[@]}" | sort -n | sed -n 2p)"
  printf 'dotnet run:      %s s (median %s)\n' "${dev[*]}" "$(printf '%s\n' "${dev[@]}" | sort -n | sed -n 2p)"
}

for target in "${targets[@]}"; do
  case "$target" in
    game-*) build_game "${target#game-}" ;;
    server-linux-x64) build_server ;;
  esac
done
if $check; then check_linux; fi
if $coldstart; then coldstart; fi
echo "== archives in $out"
for f in "$out"/ludo-*.tar.gz "$out"/ludo-*.zip; do [ -f "$f" ] && awk -v n="$(stat -c %s "$f")" -v f="$(basename "$f")" 'BEGIN { printf "%8.1f MiB  %s\n", n / 1048576, f }'; done
exit 0
