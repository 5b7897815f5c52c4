#!/usr/bin/env bash
# Builds the hall's Debian package: a self-contained publish of the client for linux-x64 (no .NET on
# the player's machine) with its content, a launcher on the PATH, a menu entry with the hall's icon
# and the qmx-hall:// link handler.
#
#   packaging/deb/build-deb.sh [--out DIR] [--version X.Y.Z] [--product NAME] [--ready-to-run]
#
# The client is compiled ahead of time into one native program; --ready-to-run ships the precompiled
# assemblies with the runtime beside them instead. The package lands in DIR (default dist/) as
# qmx-hall_<version>_amd64.deb; the last line printed is its path.
set -euo pipefail
root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/packaging/deb"

out="$root/dist"
version=""
product="demo"
compile=(-p:QmxAot=true)
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --version) version=$2; shift 2 ;;
    --product) product=$2; shift 2 ;;
    --ready-to-run) compile=(--self-contained true -p:PublishReadyToRun=true); shift ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "build-deb: unknown argument '$1' (see --help)" >&2; exit 2 ;;
  esac
done
command -v dpkg-deb >/dev/null || { echo "build-deb: dpkg-deb is needed (apt-get install dpkg)" >&2; exit 1; }
[ -n "$version" ] || version=$(dotnet msbuild "$root/src/Client/Client.csproj" -getProperty:Version -nologo)
case "$version" in
  [0-9]*) ;;
  *) echo "build-deb: '$version' is not a Debian version (it must start with a digit)" >&2; exit 2 ;;
esac

name=qmx-hall
arch=amd64
rid=linux-x64
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage=$(mktemp -d "${TMPDIR:-/tmp}/qmx-deb.XXXXXX")
trap 'rm -rf "$stage"' EXIT
pkg="$stage/$name"
app="$pkg/opt/$name"

echo "build-deb: publishing the client ($rid, ${compile[*]}, product $product)"
dotnet publish "$root/src/Client/Client.csproj" -c Release -r "$rid" "${compile[@]}" \
  -p:QmxProduct="$product" -p:Version="$version" -o "$app" --nologo -v quiet -clp:ErrorsOnly
# Symbols stay out of what players download, and so does the demo server's own launcher (the client
# embeds that server as a library).
find "$app" \( -name '*.pdb' -o -name '*.dbg' -o -name 'Qmx.GameServer' -o -name 'Qmx.GameServer.deps.json' -o -name 'Qmx.GameServer.runtimeconfig.json' \) -delete

# The C side of the script host's bound calls rides with the Lua library (the host would fall back to
# slower Lua wrappers without it, so a package missing it is a build fault).
if [ ! -f "$app/libqmx_luacalls.so" ]; then
  echo "build-deb: libqmx_luacalls.so is missing from the publish output" >&2
  exit 1
fi

echo "build-deb: drawing the icons"
dotnet run --project "$root/tools/ContentArt" -c Release -- --icons "$pkg/usr/share/icons/hicolor" "$name" >/dev/null

install -Dm755 "$here/qmx-hall.sh" "$pkg/usr/bin/$name"
install -Dm644 "$here/qmx-hall.desktop" "$pkg/usr/share/applications/$name.desktop"
install -Dm644 "$here/copyright" "$pkg/usr/share/doc/$name/copyright"
install -d "$pkg/DEBIAN"
install -m755 "$here/postinst" "$pkg/DEBIAN/postinst"
install -m755 "$here/postrm" "$pkg/DEBIAN/postrm"

size_kb=$(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@ARCH@/$arch/" -e "s/@SIZE@/$size_kb/" "$here/control.in" > "$pkg/DEBIAN/control"

deb="$out/${name}_${version}_${arch}.deb"
dpkg-deb --root-owner-group --build "$pkg" "$deb" >/dev/null
echo "build-deb: built ($(du -h "$deb" | cut -f1))"
echo "$deb"
