#!/usr/bin/env bash
# Installs the app for one user as a desktop app, or removes it again:
#   tools/install.sh [--prefix DIR]               install into DIR (default ~/.local)
#   tools/install.sh --uninstall [--prefix DIR]   remove what an install put there
# What lands in DIR: lib/zodiac (the self-contained program: no .NET SDK or runtime needed),
# bin/zodiac (the launcher), share/applications/<id>.desktop, share/metainfo/<id>.metainfo.xml and
# the icons in share/icons/hicolor. lib/zodiac/installed-files lists every file an install wrote
# and each folder it made, which is what --uninstall removes (a listed path that leads outside the
# prefix is refused; what else is found in those folders stays, and is named).
#
# In a source tree it publishes the program first (needs the .NET 10 SDK); in an unpacked package
# (tools/package.sh) it installs the program shipped beside it. `--stage DIR` only lays out the
# installable tree in DIR, as a package holds it (tools/package.sh uses it).
set -euo pipefail
unset CDPATH # a cd into a relative folder must not go elsewhere, nor print where it went
here=$(cd -- "$(dirname -- "$0")" && pwd)
prefix=${HOME:?}/.local
action=install
stage_out=""
while [ $# -gt 0 ]; do
  case $1 in
    --prefix) prefix=${2:?--prefix needs a folder}; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    --uninstall) action=uninstall; shift ;;
    --stage) stage_out=${2:?--stage needs a folder}; action=stage; shift 2 ;;
    -h|--help) sed -n '2,12s/^# \{0,1\}//p' "$0"; exit 0 ;;
    *) echo "install.sh: unknown option $1 (see --help)" >&2; exit 64 ;;
  esac
done
# The prefix is written into the list of installed files and the desktop entry, one path a line.
case $prefix in
  *[[:cntrl:]]*)
    echo "install.sh: the prefix holds a line break or another control character; give a folder whose name has none" >&2
    exit 64 ;;
esac
if [ "$action" = uninstall ] && [ ! -d "$prefix" ]; then
  echo "install.sh: zodiac is not installed in $prefix (no such folder)" >&2
  exit 1
fi
[ "$action" = stage ] || { mkdir -p -- "$prefix" && prefix=$(cd -P -- "$prefix" && pwd); }
manifest=$prefix/lib/zodiac/installed-files

# The installable tree (bin/, lib/zodiac/, share/) from the source tree: a self-contained publish,
# the launcher, the desktop entry, the metainfo and the icons.
stage() {
  local out=$1 root
  root=$(cd -- "$here/.." && pwd)
  prop() { sed -n "s:.*<$1>\(.*\)</$1>.*:\1:p" "$root/Directory.Build.props" | head -1; }
  local id version date homepage
  id=$(prop AppId); version=$(prop Version); date=$(prop ReleaseDate); homepage=$(prop AppHomepage)
  command -v dotnet >/dev/null 2>&1 || { echo "install.sh: the .NET 10 SDK is needed to build the app (dotnet on PATH)" >&2; exit 1; }
  rm -rf "$out"
  mkdir -p "$out/bin" "$out/lib" "$out/share/applications" "$out/share/metainfo"
  echo "Publishing the app (self-contained, linux-x64)..." >&2
  dotnet publish "$root/src/Zodiac.Desktop/Zodiac.Desktop.csproj" -c Release -r linux-x64 --self-contained \
    -o "$out/lib/zodiac" -v quiet -nologo >&2
  cp "$here/desktop/launcher.sh" "$out/bin/zodiac"
  chmod 755 "$out/bin/zodiac"
  sed -e "s|@APP_ID@|$id|g" "$here/desktop/app.desktop.in" >"$out/share/applications/$id.desktop"
  sed -e "s|@APP_ID@|$id|g" -e "s|@VERSION@|$version|g" -e "s|@DATE@|$date|g" -e "s|@HOMEPAGE@|$homepage|g" \
    "$here/desktop/app.metainfo.xml.in" >"$out/share/metainfo/$id.metainfo.xml"
  local n src
  # the app's icon at each size it is drawn at
  for n in 16 24 32 48 64 128 256 512; do
    mkdir -p "$out/share/icons/hicolor/${n}x$n/apps"
    src=$root/assets/icons/zodiac-$n.png
    [ -f "$src" ] || { echo "install.sh: $src is missing (tools/art/render.sh draws the icons)" >&2; exit 1; }
    cp "$src" "$out/share/icons/hicolor/${n}x$n/apps/$id.png"
  done
}

# A value for the desktop entry's Exec key: quoted, with the characters Exec reserves escaped,
# when the path holds anything beyond letters, digits and / . _ + -.
exec_value() {
  local p=$1
  if [[ $p =~ ^[A-Za-z0-9/._+-]+$ ]]; then printf '%s' "$p"; return; fi
  p=${p//\\/\\\\\\\\}; p=${p//\"/\\\\\"}; p=${p//\`/\\\\\`}; p=${p//\$/\\\\\$}; p=${p//%/%%}
  printf '"%s"' "$p"
}

# The real path of an entry of the list (every link on its way followed, a link at its end left as
# it is, so removing it removes the link), printed when it lies inside the prefix; a status of 1
# when it leads outside (or is the prefix itself).
inside_prefix() {
  local rel=$1 parent base
  base=$(basename -- "$rel")
  case $base in "" | . | .. | /) return 1 ;; esac
  parent=$(realpath -m -- "$prefix/$(dirname -- "$rel")") || return 1
  case $parent in "$prefix" | "$prefix"/*) printf '%s/%s' "$parent" "$base" ;; *) return 1 ;; esac
}

uninstall() {
  local quiet=${1:-}
  if [ ! -f "$manifest" ]; then
    [ "$quiet" = quiet ] && return 0
    echo "install.sh: zodiac is not installed in $prefix (no $manifest)" >&2
    exit 1
  fi
  local line rel path d dirs=() refused=() left=()
  while IFS= read -r line || [ -n "$line" ]; do
    case $line in
      "file "* | "dir "*)
        rel=${line#* }
        if ! path=$(inside_prefix "$rel"); then
          refused+=("$rel")
        elif [ "${line%% *}" = file ]; then
          rm -f -- "$path"
        else
          dirs+=("$path")
        fi
        ;;
    esac
  done <"$manifest"
  rm -f -- "$manifest"
  # the folders the install made, deepest first, where nothing else has been put since
  while IFS= read -r d; do
    [ -n "$d" ] || continue
    rmdir -- "$d" 2>/dev/null || { [ -d "$d" ] && [ ! -L "$d" ] && left+=("$d"); }
  done < <(for d in "${dirs[@]}"; do printf '%s %s\n' "${#d}" "$d"; done | sort -rn | cut -d' ' -f2-)
  [ "$quiet" = quiet ] && return 0
  for rel in "${refused[@]}"; do
    echo "install.sh: not removed: $rel (listed in $manifest, it leads outside $prefix)" >&2
  done
  for d in "${left[@]}"; do
    # only the folders whose own entries stay (a parent of one that stays is not named again)
    local own=() e
    for e in "$d"/* "$d"/.[!.]* "$d"/..?*; do
      [ -e "$e" ] || [ -L "$e" ] || continue
      local kept=no l
      for l in "${left[@]}"; do [ "$l" = "$e" ] && kept=yes; done
      [ $kept = yes ] || own+=("$(basename -- "$e")")
    done
    [ ${#own[@]} -eq 0 ] || echo "Left ${d#"$prefix"/}: it holds what the install did not put there (${own[*]})"
  done
  echo "Removed zodiac from $prefix"
}

install_from() {
  local tree=$1 id
  id=$(basename "$(ls "$tree"/share/applications/*.desktop)" .desktop)
  uninstall quiet # an earlier install, so no file of an older version stays behind
  local listing
  listing=$(mktemp)
  # every folder of the tree, parents first, noting those that are new in the prefix; the app's
  # own folder and those in it are always the install's
  local d
  while IFS= read -r d; do
    if [ ! -d "$prefix/$d" ]; then mkdir -p -- "$prefix/$d"; echo "dir $d" >>"$listing"; fi
  done < <(cd -- "$tree" && find bin share -type d | sort)
  [ -d "$prefix/lib" ] || { mkdir -p -- "$prefix/lib"; echo "dir lib" >>"$listing"; }
  while IFS= read -r d; do
    mkdir -p -- "$prefix/$d"
    echo "dir $d" >>"$listing"
  done < <(cd -- "$tree" && find lib/zodiac -type d | sort)
  local files f
  files=$(cd -- "$tree" && find bin share lib/zodiac ! -type d | sort)
  while IFS= read -r f; do echo "file $f"; done <<<"$files" >>"$listing"
  # from here on the list is in place, so even an install cut short can be uninstalled
  mv -- "$listing" "$manifest"
  while IFS= read -r f; do
    cp -P -- "$tree/$f" "$prefix/$f"
  done <<<"$files"
  # the entry starts this prefix's launcher, wherever that is on PATH or not
  local launcher=$prefix/bin/zodiac entry=$prefix/share/applications/$id.desktop exec_v tryexec_v
  exec_v=$(exec_value "$launcher")
  tryexec_v=${launcher//\\/\\\\}
  EXEC_V=$exec_v TRYEXEC_V=$tryexec_v awk '
    /^Exec=/ { print "Exec=" ENVIRON["EXEC_V"]; next }
    /^TryExec=/ { print "TryExec=" ENVIRON["TRYEXEC_V"]; next }
    { print }' "$tree/share/applications/$id.desktop" >"$entry"
  # menus and icon themes notice a changed folder; a theme cache, if one is kept, is renewed
  touch "$prefix/share/icons/hicolor" "$prefix/share/applications"
  if [ -f "$prefix/share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
  fi
  echo "Installed zodiac in $prefix: start it with $launcher or from the application menu"
  case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "($prefix/bin is not on PATH)" ;; esac
}

case $action in
  stage) stage "$stage_out" ;;
  uninstall) uninstall ;;
  install)
    if [ -x "$here/lib/zodiac/Zodiac.Desktop" ] && [ -d "$here/share/applications" ]; then
      install_from "$here"
    else
      tree=$(mktemp -d)
      trap 'rm -rf "$tree"' EXIT
      stage "$tree/zodiac"
      install_from "$tree/zodiac"
    fi
    ;;
esac
