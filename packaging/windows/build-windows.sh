#!/usr/bin/env bash
# Builds the hall for Windows on this Linux machine: a self-contained publish of the client for
# win-x64 (no .NET on the player's machine, code precompiled ReadyToRun for a quick start) with its
# content, made into a per-user installer (NSIS) and a portable zip.
#
#   packaging/windows/build-windows.sh [--out DIR] [--version X.Y.Z] [--product NAME]
#
# Needs makensis (apt-get install nsis) and zip. Both land in DIR (default dist/):
# qmx-hall-<version>-setup.exe and qmx-hall-<version>-win-x64.zip; the last two lines printed are
# their paths, the installer first.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/packaging/windows"

out="$root/dist"
version=""
product="demo"
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --product) product=$2; shift 2 ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "build-windows: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
command -v makensis >/dev/null || { echo "build-windows: makensis is needed (apt-get install nsis)" >&2; exit 1; }
command -v zip >/dev/null || { echo "build-windows: zip is needed (apt-get install zip)" >&2; exit 1; }
[ -n "$version" ] || version=$(dotnet msbuild "$root/src/Client/Client.csproj" -getProperty:Version -nologo)
# Windows file versions are four numbers: 1.2.3 becomes 1.2.3.0, a suffix (1.2.3-beta) is left out.
numbers=${version%%[-+]*}
case "$numbers" in
  [0-9]*.[0-9]*.[0-9]*) ;;
  *) echo "build-windows: '$version' is not a version of the form X.Y.Z" >&2; exit 2 ;;
esac
IFS=. read -r v1 v2 v3 v4 <<<"$numbers"
version4="$v1.$v2.$v3.${v4:-0}"

name=qmx-hall
rid=win-x64
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d "${TMPDIR:-/tmp}/qmx-windows.XXXXXX")
trap 'rm -rf "$stage"' EXIT
app="$stage/Qmx Hall"

echo "build-windows: publishing the client ($rid, self-contained, ReadyToRun, product $product)"
dotnet publish "$root/src/Client/Client.csproj" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
  -p:QmxProduct="$product" -p:Version="$version" -o "$app" --nologo -v quiet -clp:ErrorsOnly
# Symbols stay out of what players download, and so does the demo server's own launcher (the client
# embeds that server as a library).
find "$app" \( -name '*.pdb' -o -name 'Qmx.GameServer.exe' -o -name 'Qmx.GameServer.deps.json' -o -name 'Qmx.GameServer.runtimeconfig.json' \) -delete

echo "build-windows: drawing the icon"
dotnet run --project "$root/tools/ContentArt" -c Release -- --ico "$stage/qmx-hall.ico" >/dev/null

# The installer's file lists: one File line per file under its folder, and the uninstaller's Delete
# lines, deepest folders removed first.
lists="$stage/lists"
mkdir -p "$lists"
nsis_path() { printf '%s' "$1" | tr '/' '\\'; }
(
  cd "$app"
  find . -type d | sort | while read -r dir; do
    rel=${dir#./}; [ "$rel" = "." ] && rel=""
    target='$INSTDIR'; [ -n "$rel" ] && target="\$INSTDIR\\$(nsis_path "$rel")"
    files=$(find "$dir" -maxdepth 1 -type f | sort)
    [ -n "$files" ] || continue
    echo "  SetOutPath \"$target\""
    while read -r f; do echo "  File \"$app/${f#./}\""; done <<<"$files"
  done
) > "$lists/install.nsh"
(
  cd "$app"
  find . -type f | sort | while read -r f; do echo "  Delete \"\$INSTDIR\\$(nsis_path "${f#./}")\""; done
  find . -mindepth 1 -type d | sort -r | while read -r d; do echo "  RMDir \"\$INSTDIR\\$(nsis_path "${d#./}")\""; done
) > "$lists/uninstall.nsh"
size_kb=$(du -sk "$app" | cut -f1)

setup="$out/$name-$version-setup.exe"
echo "build-windows: making the installer"
makensis -V2 -DVERSION="$version" -DVERSION4="$version4" -DLISTS="$lists" -DICON="$stage/qmx-hall.ico" \
  -DSIZE_KB="$size_kb" -DOUTFILE="$setup" "$here/qmx-hall.nsi" >/dev/null

portable="$out/$name-$version-win-x64.zip"
echo "build-windows: zipping the portable build"
cp "$stage/qmx-hall.ico" "$app/"
rm -f "$portable"
(cd "$stage" && zip -qr9 "$portable" "Qmx Hall")

echo "build-windows: built ($(du -h "$setup" | cut -f1) installer, $(du -h "$portable" | cut -f1) zip, $((size_kb / 1024)) MB installed)"
echo "$setup"
echo "$portable"
