#!/usr/bin/env bash
# Builds Compline's player release: a self-contained build (the .NET runtime inside, code
# compiled ahead of time for a fast start) for Linux x64 and Windows x64, each in
# artifacts/release/compline-<version>-<rid>/ and packed beside it (.tar.gz; .zip for
# Windows where zip is installed). Each holds the game and its content, the licences,
# a README for players, the icon and (Linux) a desktop entry with its installer.
#
#   bash tools/release.sh [--rid RID]... [--variant fd|sc|r2r|trim]
#
# --variant builds one of the measured publish shapes (framework-dependent, self-contained,
# self-contained + ready-to-run (the default and the one shipped), trimmed) for comparison.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=()
variant=r2r
while [ $# -gt 0 ]; do
  case "$1" in
    --rid) rids+=("$2"); shift 2 ;;
    --variant) variant=$2; shift 2 ;;
    *) echo "release: unknown argument '$1' (use --rid RID, --variant fd|sc|r2r|trim)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)

case "$variant" in
  fd)   shape=(--no-self-contained) ;;
  sc)   shape=(--self-contained) ;;
  r2r)  shape=(--self-contained -p:PublishReadyToRun=true) ;;
  # Trimming keeps the game's own assemblies whole (scene files bind by reflection) but the
  # JSON report's reflection is trimmed away, so this shape is for measuring only.
  trim) shape=(--self-contained -p:PublishTrimmed=true -p:TrimMode=partial -p:TreatWarningsAsErrors=false -p:SuppressTrimAnalysisWarnings=true) ;;
  *) echo "release: unknown variant '$variant'" >&2; exit 2 ;;
esac

version=$(dotnet msbuild src/Compline/Compline.csproj -getProperty:Version -nologo | tr -d '[:space:]')
[ -n "$version" ] || { echo "release: could not read the version" >&2; exit 1; }
out="$root/artifacts/release"
mkdir -p "$out"

# The player README's controls are the developers' README's, so the two never disagree.
controls=$(awk '/^## Controls/{on=1} on && /^## / && !/^## Controls/{exit} on' README.md)
[ -n "$controls" ] || { echo "release: README.md has no '## Controls' section" >&2; exit 1; }

nuget=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: //')
jitter_version=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' src/Compline.Engine/Compline.Engine.csproj)
runtime_version=$(dotnet --list-runtimes | awk '/^Microsoft.NETCore.App /{v=$2} END{print v}')

for rid in "${rids[@]}"; do
  name="compline-$version-$rid"
  dir="$out/$name"
  rm -rf "$dir" "$out/$name.tar.gz" "$out/$name.zip"
  echo "release: $name ($variant)"
  dotnet publish src/Compline/Compline.csproj -c Release -r "$rid" "${shape[@]}" \
    -p:DebugType=none -o "$dir/game" -nologo -v q

  mkdir -p "$dir/LICENSES"
  cp tools/release/licenses/*.txt "$dir/LICENSES/"
  cp "$nuget/jitter2/$jitter_version/LICENSE" "$dir/LICENSES/Jitter2-LICENSE.txt"
  cp content/fonts/LICENSE-DejaVu.txt "$dir/LICENSES/DejaVu-LICENSE.txt"
  pack="$nuget/microsoft.netcore.app.runtime.$rid/$runtime_version"
  [ -d "$pack" ] || pack=$(dirname "$(command -v dotnet)")
  cp "$(ls "$pack"/LICENSE* | head -1)" "$dir/LICENSES/dotnet-LICENSE.txt"
  cp "$(ls "$pack"/THIRD-PARTY-NOTICES* "$pack"/ThirdPartyNotices* 2>/dev/null | head -1)" "$dir/LICENSES/dotnet-THIRD-PARTY-NOTICES.txt"

  awk -v v="$version" -v c="$controls" '{ gsub(/@VERSION@/, v); if ($0 == "@CONTROLS@") print c; else print }' \
    tools/release/README.players.md > "$dir/README.md"
  cp tools/release/compline.png "$dir/compline.png"

  case "$rid" in
    win-*)
      printf '@echo off\r\nstart "" "%%~dp0game\\compline.exe" %%*\r\n' > "$dir/compline.cmd"
      if command -v zip >/dev/null 2>&1; then (cd "$out" && zip -qr "$name.zip" "$name"); else tar -C "$out" -czf "$out/$name.tar.gz" "$name"; fi
      ;;
    *)
      cat > "$dir/compline" <<'LAUNCH'
#!/bin/sh
# Starts Compline from wherever this folder is (a link to this file works too).
here=$(dirname "$(readlink -f "$0")")
exec "$here/game/compline" "$@"
LAUNCH
      chmod +x "$dir/compline" "$dir/game/compline"
      cp tools/release/compline.desktop.in tools/release/install-desktop-entry.sh "$dir/"
      chmod +x "$dir/install-desktop-entry.sh"
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      ;;
  esac
  echo "release: $(du -sh "$dir" | cut -f1) in $dir"
done
