#!/usr/bin/env bash
# Builds the game for players: one archive per platform in artifacts/, each holding a self-contained
# single-file program (no .NET needed on the player's machine), its data, a player's README and the
# licences of everything shipped.
#   build/release.sh                     all four platforms
#   build/release.sh linux-x64 win-x64   only those
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

all_rids=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=("$@")
((${#rids[@]})) || rids=("${all_rids[@]}")
for rid in "${rids[@]}"; do
  [[ " ${all_rids[*]} " == *" $rid "* ]] || { echo "release: unknown platform '$rid' (one of: ${all_rids[*]})" >&2; exit 2; }
done

version=$(dotnet msbuild src/Timberhex.Desktop -getProperty:Version -nologo)
[[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+ ]] || { echo "release: cannot read the version (got '$version')" >&2; exit 1; }
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
# The versions shipped: the runtime the SDK puts into a self-contained program, Jitter2 as the project pins it.
runtime_version=$(dotnet msbuild src/Timberhex.Desktop -getProperty:BundledNETCoreAppPackageVersion -nologo)
jitter_version=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' Directory.Packages.props)
out=$root/artifacts
work=$out/.work
mkdir -p "$out" "$work"

publish() { # rid: the self-contained single-file program and what goes beside it, into $work/publish-RID
  local rid=$1 gui=false icon=()
  # Its own intermediate folders (--artifacts-path), so a platform's restore and build never mix with another's
  # or with the everyday Release build. Embedded symbols keep line numbers in a crash's log lines.
  # On Windows a window program (no console window opens beside the game; --help and --version still write to a
  # redirected output), with the game's icon in the file manager.
  if [[ $rid == win-* ]]; then gui=true; icon=(-p:ApplicationIcon="$work/icons/timberhex.ico"); fi
  dotnet publish src/Timberhex.Desktop -c Release -r "$rid" --self-contained true -p:WindowProgram=$gui "${icon[@]}" \
    -p:PublishSingleFile=true -p:DebugType=embedded -p:SatelliteResourceLanguages=en \
    --artifacts-path "$work/build-$rid" -o "$work/publish-$rid" -nologo -v q > "$work/publish-$rid.log" 2>&1
}

# The game's icon at every size, drawn by its own code: the Linux menu's icons and the Windows program's.
rm -rf "$work/icons"
dotnet run --project tools/Timberhex.Icons -c Release -- "$work/icons" > /dev/null

# The platforms are published side by side (each in its own folders); most of the time is the ahead-of-time compile.
pids=()
for rid in "${rids[@]}"; do
  rm -rf "$work/publish-$rid"
  echo "release: publishing $rid"
  publish "$rid" &
  pids+=($!)
done
for i in "${!rids[@]}"; do
  if ! wait "${pids[$i]}"; then
    cat "$work/publish-${rids[$i]}.log" >&2
    echo "release: publishing ${rids[$i]} failed" >&2
    exit 1
  fi
done

for rid in "${rids[@]}"; do
  name=timberhex-$version-$rid
  stage=$work/$name
  rm -rf "$stage"
  echo "release: $name"
  mkdir -p "$stage/licences"
  case $rid in
    win-*) program=Timberhex.exe; mv "$work/publish-$rid/Timberhex.Desktop.exe" "$stage/$program" ;;
    *) program=timberhex; mv "$work/publish-$rid/Timberhex.Desktop" "$stage/$program" ;;
  esac
  # Beside the program: raylib's native library, Data/ (the tuning files) and Assets/ (the font).
  cp -r "$work/publish-$rid/." "$stage/"

  # The licences of what the archive holds: the .NET runtime (from its runtime pack for this platform),
  # Jitter2 and its notices (from its package), raylib, Raylib-cs, System.CommandLine, the font.
  runtime_pack=$packages/microsoft.netcore.app.runtime.$rid/$runtime_version
  cp "$runtime_pack/LICENSE.TXT" "$stage/licences/dotnet-runtime-LICENSE.txt"
  cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$stage/licences/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  jitter=$packages/jitter2/$jitter_version
  cp "$jitter/LICENSE" "$stage/licences/Jitter2-LICENSE.txt"
  cp "$jitter/THIRD-PARTY-NOTICES.txt" "$stage/licences/Jitter2-THIRD-PARTY-NOTICES.txt"
  cp build/licences/*.txt "$stage/licences/"
  cp src/Timberhex.Desktop/Assets/DejaVuSans-Bold.LICENSE.txt "$stage/licences/DejaVu-fonts-LICENSE.txt"
  sed -e "s/@VERSION@/$version/g" -e "s/@PLATFORM@/$rid/g" build/PLAYER-README.md > "$stage/README.md"
  cp CHANGELOG.md "$stage/CHANGELOG.md"
  if [[ $rid == linux-* ]]; then
    # The desktop's menu entry and the icon at the usual sizes, drawn by the game's own code; install.sh and
    # uninstall.sh put them into the player's XDG folders and take them out.
    mkdir -p "$stage/desktop/icons"
    cp build/linux/timberhex.desktop "$stage/desktop/"
    cp -r "$work/icons/hicolor" "$stage/desktop/icons/"
    cp build/linux/install.sh build/linux/uninstall.sh "$stage/"
  fi

  find "$stage" -type d -exec chmod 755 {} + && find "$stage" -type f -exec chmod 644 {} +
  if [[ $rid != win-* ]]; then
    for f in "$stage/$program" "$stage"/*.sh; do if [[ -f $f ]]; then chmod 755 "$f"; fi; done
  fi
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  case $rid in
    win-*) (cd "$work" && zip -qr -X "$out/$name.zip" "$name") ;;
    *) tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name" ;;
  esac
  rm -rf "$work/publish-$rid"
done

(cd "$out" && sha256sum timberhex-"$version"-*.{tar.gz,zip} 2>/dev/null > SHA256SUMS || true)
echo "release: archives in $out:"
ls -l "$out" | grep -E 'timberhex-|SHA256SUMS'
