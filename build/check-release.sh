#!/usr/bin/env bash
# Checks the archives build/release.sh wrote, as a player would meet them:
# - the Linux one is unpacked into an empty folder and run with .NET out of reach (its install folder masked,
#   not on PATH, no DOTNET_* variables): --version, a headless bot minute (exit 0, no errors in the report)
#   and a windowed start under Xvfb with a screenshot;
# - the Windows and macOS ones cannot run here: their program and native library are checked to be that
#   platform's kind of executable, and the data, font, README and licences to be there.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
version=$(dotnet msbuild src/Timberhex.Desktop -getProperty:Version -nologo)
out=$root/artifacts
fail() { echo "check-release: FAILED: $*" >&2; exit 1; }
ok() { echo "check-release: ok: $*"; }

# Bytes of a file as hex, from an offset.
hex() { od -An -tx1 -j "$2" -N "$3" "$1" | tr -d ' \n'; }

# Every archive holds these beside the program.
common=(README.md CHANGELOG.md Assets/DejaVuSans-Bold.ttf
  licences/dotnet-runtime-LICENSE.txt licences/dotnet-runtime-THIRD-PARTY-NOTICES.txt
  licences/Jitter2-LICENSE.txt licences/Jitter2-THIRD-PARTY-NOTICES.txt licences/raylib-LICENSE.txt
  licences/Raylib-cs-LICENSE.txt licences/System.CommandLine-LICENSE.txt licences/DejaVu-fonts-LICENSE.txt)
# Every data file the game ships, in its subfolder (the hand-made islands) too.
data_src=src/Timberhex.Game/Authoring/Data
while IFS= read -r f; do common+=("Data/${f#"$data_src"/}"); done < <(find "$data_src" -type f -name '*.json' | sort)

unpack() { # archive -> a new empty folder holding its one top folder; prints that folder
  local archive=$1 dir
  dir=$(mktemp -d /tmp/timberhex-release-check.XXXXXX)
  case $archive in
    *.zip) unzip -q "$archive" -d "$dir" ;;
    *) tar -xzf "$archive" -C "$dir" ;;
  esac
  echo "$dir"
}

has_files() { # folder, files...
  local dir=$1; shift
  for f in "$@"; do [[ -s $dir/$f ]] || fail "$(basename "$dir"): $f is missing or empty"; done
}

check_linux() {
  local name=timberhex-$version-linux-x64 dir game
  [[ -f $out/$name.tar.gz ]] || fail "$out/$name.tar.gz is missing"
  dir=$(unpack "$out/$name.tar.gz")
  game=$dir/$name
  has_files "$game" "${common[@]}" timberhex libraylib.so install.sh uninstall.sh desktop/timberhex.desktop
  [[ -x $game/timberhex ]] || fail "the program is not executable"
  [[ $(hex "$game/timberhex" 0 4) == 7f454c46 ]] || fail "the program is not an ELF executable"

  local wmclass
  wmclass=$(sed -n 's/^StartupWMClass=//p' "$game/desktop/timberhex.desktop")
  [[ -n $wmclass ]] || fail "the menu entry names no window class"
  local dotnet_dir="" masked="not masked (no mount namespace here)"
  if command -v dotnet >/dev/null; then dotnet_dir=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
  cat > "$dir/play.sh" <<PLAY
set -euo pipefail
for d in "$dotnet_dir" "\$HOME/.dotnet" /etc/dotnet; do
  if [[ -n \$d && -d \$d ]]; then mount -t tmpfs none "\$d"; fi
done
cd "$game"
if command -v dotnet >/dev/null || [[ -n "$dotnet_dir" && -e "$dotnet_dir/dotnet" ]]; then echo "dotnet is still reachable" >&2; exit 90; fi
./timberhex --version > version.txt
./timberhex --headless --bot --seconds 60 --seed 1 --save-dir "$dir/save" --report r.json > headless.txt 2>&1
# The window's class must be the one the menu entry names, or a dock shows the game apart from its entry.
cat > window.sh <<'WINDOW'
./timberhex --bot --seconds 8 --save-dir "\$1" --screenshot "\$2" --report w.json > window.txt 2>&1 &
game=\$!
found=0
if timeout 60 xdotool search --sync --class "^\$3\\$" > class.txt 2>&1; then found=1; fi
wait \$game
code=\$?
[ \$found = 1 ] || { echo "no window of class \$3" >&2; exit 91; }
exit \$code
WINDOW
xvfb-run -a -s "-screen 0 1280x1024x24" bash window.sh "$dir/window-save" "$dir/window.png" "$wmclass"
PLAY
  local runner=(bash "$dir/play.sh")
  if unshare --mount true 2>/dev/null; then
    runner=(unshare --mount bash "$dir/play.sh")
    masked="masked"
  fi
  # A clean environment: no DOTNET_ROOT, DOTNET_HOST_PATH or other runtime settings, and a PATH without .NET.
  local path=/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin
  path=$(echo "$path" | tr ':' '\n' | grep -vxF "$dotnet_dir" | paste -sd:)
  local code=0
  env -i PATH="$path" HOME="$dir/home" LANG=C.UTF-8 "${runner[@]}" || code=$?
  [[ $code == 0 ]] || { cat "$game"/*.txt 2>/dev/null >&2 || true; fail "the unpacked Linux game exited $code (.NET $masked)"; }

  grep -qx "timberhex $version.*" "$game/version.txt" || fail "--version printed '$(cat "$game/version.txt")'"
  for report in r.json w.json; do
    grep -q '"errors": \[\]' "$game/$report" || fail "$report has errors: $(cat "$game/$report")"
    grep -q "\"version\": \"$version\"" "$game/$report" || fail "$report does not carry version $version"
  done
  grep -q '"simulatedSeconds": 60,' "$game/r.json" || fail "the headless run did not play 60 s"
  [[ $(hex "$dir/window.png" 1 3) == 504e47 && $(stat -c %s "$dir/window.png") -gt 20000 ]] || fail "no screenshot of the window"
  grep -q "island on screen" "$dir/window-save/timberhex.log" || fail "the window never showed the island"
  cp "$dir/window.png" "$out/check-linux-x64-window.png"
  check_desktop_entry "$game"
  rm -rf "$dir"
  ok "linux-x64: unpacked, .NET $masked, off PATH, no DOTNET_ROOT: --version, a headless bot minute and a windowed start (screenshot $out/check-linux-x64-window.png)"
}

check_desktop_entry() { # unpacked game folder
  # Installed from a folder whose name needs every kind of quoting a menu entry has, into a fresh home.
  local game=$1 home place entry exec_line
  home=$(mktemp -d /tmp/timberhex-home.XXXXXX)
  place="$home/my games/\"best\" \$HOME \`x\` 100% back\\slash"
  mkdir -p "$place"
  cp -r "$game/." "$place/"
  env -i PATH=/usr/bin:/bin HOME="$home" sh "$place/install.sh" > /dev/null || fail "install.sh failed"
  entry=$home/.local/share/applications/timberhex.desktop
  [[ -f $entry ]] || fail "install.sh made no menu entry"
  local validated="desktop-file-validate not installed"
  if command -v desktop-file-validate > /dev/null; then
    desktop-file-validate "$entry" || fail "the installed menu entry does not validate"
    validated="desktop-file-validate passes"
  fi
  local icon
  icon=$(sed -n 's/^Icon=//p' "$entry")
  for size in 16 24 32 48 64 128 256 512; do
    local png=$home/.local/share/icons/hicolor/${size}x$size/apps/$icon.png
    [[ -f $png && $(hex "$png" 1 3) == 504e47 ]] || fail "no ${size}x$size icon '$icon'"
    [[ $(od -An -tu1 -j 16 -N 8 "$png" | awk '{print $3*256+$4, $7*256+$8}') == "$size $size" ]] || fail "the ${size}x$size icon has another size"
  done
  # What the menu would start, read back through the entry's own escaping, is this folder's program.
  exec_line=$(sed -n 's/^Exec=//p' "$entry")
  local program
  program=$(printf '%s' "$exec_line" | sed -e 's/\\\\/\\/g' -e 's/%%/%/g' | sed -e 's/^"//' -e 's/"$//' -e 's/\\\(.\)/\1/g')
  [[ $program == "$place/timberhex" && -x $program ]] || fail "the entry starts '$program', not the installed folder's program"
  [[ $(sed -n 's/^Path=//p' "$entry" | sed 's/\\\\/\\/g') == "$place" ]] || fail "the entry's working folder is not the game's"
  env -i PATH=/usr/bin:/bin HOME="$home" sh "$place/uninstall.sh" > /dev/null || fail "uninstall.sh failed"
  if [[ -n $(find "$home/.local/share" -name 'timberhex*' -print -quit) ]]; then fail "uninstall.sh left $(find "$home/.local/share" -name 'timberhex*')"; fi
  rm -rf "$home"
  ok "linux-x64: install.sh makes a menu entry ($validated) naming an icon at every size and this folder's program; uninstall.sh takes them out"
}

check_windows() {
  local name=timberhex-$version-win-x64 dir game
  [[ -f $out/$name.zip ]] || fail "$out/$name.zip is missing"
  dir=$(unpack "$out/$name.zip")
  game=$dir/$name
  has_files "$game" "${common[@]}" Timberhex.exe raylib.dll
  for f in Timberhex.exe raylib.dll; do
    [[ $(hex "$game/$f" 0 2) == 4d5a ]] || fail "win-x64: $f is not a Windows executable"
    local pe
    pe=$(od -An -tu4 -j 60 -N 4 "$game/$f" | tr -d ' ')
    [[ $(hex "$game/$f" "$pe" 6) == 504500006486 ]] || fail "win-x64: $f is not for x64"
  done
  # The icon's 256-pixel picture (a PNG's header for 256 x 256) is among the program's resources.
  LC_ALL=C grep -qaP '\x00\x00\x00\rIHDR\x00\x00\x01\x00\x00\x00\x01\x00' "$game/Timberhex.exe" || fail "win-x64: Timberhex.exe carries no icon"
  rm -rf "$dir"
  ok "win-x64: Timberhex.exe (with the game's icon) and raylib.dll for x64, data, font, README and licences"
}

check_mac() { # rid, Mach-O cpu type as little-endian hex
  local rid=$1 cpu=$2 name dir game
  name=timberhex-$version-$rid
  [[ -f $out/$name.tar.gz ]] || fail "$out/$name.tar.gz is missing"
  dir=$(unpack "$out/$name.tar.gz")
  game=$dir/$name
  has_files "$game" "${common[@]}" timberhex libraylib.dylib
  [[ -x $game/timberhex ]] || fail "$rid: the program is not executable"
  for f in timberhex libraylib.dylib; do
    [[ $(hex "$game/$f" 0 8) == cffaedfe$cpu ]] || fail "$rid: $f is not a 64-bit Mach-O for that processor"
  done
  rm -rf "$dir"
  ok "$rid: timberhex and libraylib.dylib for that processor, data, font, README and licences"
}

check_linux
check_windows
check_mac osx-arm64 0c000001
check_mac osx-x64 07000001
