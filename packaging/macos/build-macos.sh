#!/usr/bin/env bash
# Lays out the hall as a macOS app bundle for each Mac processor (osx-arm64 and osx-x64) and zips
# each one: "Qmx Hall.app" with the self-contained, ReadyToRun client in Contents/MacOS, its content
# in Contents/Resources/StreamingAssets, an Info.plist that claims qmx-hall:// links and the icon.
#
#   packaging/macos/build-macos.sh [--out DIR] [--version X.Y.Z] [--product NAME] [--rid RID]
#
# The bundles land in DIR (default dist/) as qmx-hall-<version>-<rid>.zip, one path a line at the
# end. They are not signed: that needs a Mac and a developer certificate.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/packaging/macos"

out="$root/dist"
version=""
product="demo"
rids=(osx-arm64 osx-x64)
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --product) product=$2; shift 2 ;;
    --rid) rids=("$2"); shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "build-macos: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
command -v zip >/dev/null || { echo "build-macos: zip is needed (apt-get install zip)" >&2; exit 1; }
[ -n "$version" ] || version=$(dotnet msbuild "$root/src/Client/Client.csproj" -getProperty:Version -nologo)
case "$version" in
  [0-9]*) ;;
  *) echo "build-macos: '$version' is not a version (it must start with a digit)" >&2; exit 2 ;;
esac

name=qmx-hall
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d "${TMPDIR:-/tmp}/qmx-macos.XXXXXX")
trap 'rm -rf "$stage"' EXIT

dotnet run --project "$root/tools/ContentArt" -c Release -- --icns "$stage/qmx-hall.icns" >/dev/null
built=()
for rid in "${rids[@]}"; do
  bundle="$stage/$rid/Qmx Hall.app"
  macos="$bundle/Contents/MacOS"
  echo "build-macos: publishing the client ($rid, self-contained, ReadyToRun, product $product)"
  dotnet publish "$root/src/Client/Client.csproj" -c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true \
    -p:QmxProduct="$product" -p:Version="$version" -o "$macos" --nologo -v quiet -clp:ErrorsOnly
  find "$macos" \( -name '*.pdb' -o -name '*.dbg' -o -name 'Qmx.GameServer' -o -name 'Qmx.GameServer.deps.json' -o -name 'Qmx.GameServer.runtimeconfig.json' \) -delete
  # Read-only content belongs in Resources; the client looks for it there when it runs from a bundle.
  install -d "$bundle/Contents/Resources"
  mv "$macos/StreamingAssets" "$bundle/Contents/Resources/StreamingAssets"
  install -m644 "$stage/qmx-hall.icns" "$bundle/Contents/Resources/qmx-hall.icns"
  sed -e "s/@VERSION@/$version/g" "$here/Info.plist.in" > "$bundle/Contents/Info.plist"
  printf 'APPL????' > "$bundle/Contents/PkgInfo"
  chmod 755 "$macos/Qmx.Client"
  zipped="$out/$name-$version-$rid.zip"
  rm -f "$zipped"
  # -y keeps symbolic links as links, as a Mac's own zip of a bundle does.
  (cd "$stage/$rid" && zip -qry9 "$zipped" "Qmx Hall.app")
  built+=("$zipped")
done
echo "build-macos: built ${#built[@]} bundle(s)"
printf '%s\n' "${built[@]}"
