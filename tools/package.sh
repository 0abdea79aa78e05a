#!/usr/bin/env bash
# Writes zodiac-<version>-linux-x64.tar.gz (into artifacts/, or the folder given with -o): the
# self-contained program, the launcher, the desktop entry, the icons, the AppStream metainfo and an
# install.sh. A user without the .NET SDK unpacks it, then runs bin/zodiac or ./install.sh.
#   tools/package.sh [-o DIR]
set -euo pipefail
unset CDPATH # a cd into a relative folder must not go elsewhere, nor print where it went
root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/artifacts
while [ $# -gt 0 ]; do
  case $1 in
    -o|--out) out=${2:?-o needs a folder}; shift 2 ;;
    *) echo "package.sh: unknown option $1" >&2; exit 64 ;;
  esac
done
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)
name=zodiac-$version-linux-x64
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
"$root/tools/install.sh" --stage "$work/$name"
cp "$root/tools/install.sh" "$work/$name/install.sh"
cat >"$work/$name/README.txt" <<TXT
Zodiac $version for Linux (x86-64). Needs no .NET: the runtime is inside.

Start it from here:            ./bin/zodiac
Install it (into ~/.local):    ./install.sh           (or ./install.sh --prefix DIR)
Remove it again:               ./install.sh --uninstall   (with the same --prefix)
TXT
mkdir -p "$out"
tar -C "$work" -czf "$out/$name.tar.gz.part" "$name"
mv "$out/$name.tar.gz.part" "$out/$name.tar.gz"
echo "$out/$name.tar.gz"
