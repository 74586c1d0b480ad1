#!/usr/bin/env bash
# Installs Wreckfield from this unpacked archive for the current user: the game into
# $XDG_DATA_HOME/wreckfield-app (default ~/.local/share/wreckfield-app) or --prefix DIR, the menu entry and
# icons into the user's XDG folders, and a ~/.local/bin/wreckfield link. Installing again replaces the old
# copy in one step. The save folder ($XDG_DATA_HOME/wreckfield) is never touched.
#
# usage: ./install.sh [--prefix DIR]
set -euo pipefail

say() { printf 'install.sh: %s\n' "$*"; }
fail() { printf 'install.sh: %s\n' "$*" >&2; exit 1; }

here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
data_home=${XDG_DATA_HOME:-}
[[ $data_home == /* ]] || data_home="$HOME/.local/share"
save_dir="$data_home/wreckfield"
prefix="$data_home/wreckfield-app"
while [[ $# -gt 0 ]]; do
  case $1 in
    --prefix) [[ $# -ge 2 && -n $2 ]] || fail "--prefix wants a folder"; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n 2,7p "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) fail "unknown argument \"$1\" (usage: ./install.sh [--prefix DIR])" ;;
  esac
done

[[ -x $here/wreckfield && -f $here/VERSION && -d $here/icons ]] \
  || fail "run this from the unpacked Wreckfield archive (no game found beside it in $here)"
version=$(head -n 1 "$here/VERSION")
prefix=$(realpath -m -- "$prefix")
save_dir=$(realpath -m -- "$save_dir")
apps="$data_home/applications"
icons="$data_home/icons/hicolor"
bin_dir="$HOME/.local/bin"
marker=".wreckfield-install"

# ---- checks first: nothing is written until every one passes ------------------------------------------
case $prefix in
  /|"$HOME"|"$data_home"|/usr|/usr/local|/opt) fail "$prefix is too wide a folder to install into: name one for the game alone" ;;
esac
if [[ $prefix == "$save_dir" || $prefix == "$save_dir"/* || $save_dir == "$prefix"/* ]]; then
  fail "$prefix overlaps the save folder $save_dir: pick another folder"
fi
[[ $prefix == "$here" ]] && fail "this archive is already at $prefix: unpack it somewhere else, or pick another folder"
if [[ -e $prefix && ! -f $prefix/$marker ]]; then
  if [[ ! -d $prefix ]] || [[ -n $(ls -A "$prefix" 2>/dev/null) ]]; then
    fail "$prefix already holds something that is not Wreckfield: pick another folder"
  fi
fi

# A game still running from the folder would lose its files under it.
running=()
for exe in /proc/[0-9]*/exe; do
  target=$(readlink "$exe" 2>/dev/null) || continue
  if [[ $target == "$prefix"/* ]]; then pid=${exe#/proc/}; running+=("${pid%/exe}"); fi
done
(( ${#running[@]} == 0 )) || fail "Wreckfield is running from $prefix (process ${running[*]}): quit it and run install.sh again"

writable() { # the nearest existing folder above $1 must be writable
  local d=$1
  while [[ ! -e $d ]]; do d=$(dirname "$d"); done
  [[ -d $d && -w $d ]]
}
parent=$(dirname "$prefix")
for d in "$parent" "$apps" "$icons"; do
  writable "$d" || fail "cannot write to $d: nothing was installed"
done

# ---- install ------------------------------------------------------------------------------------------
stage="$prefix.new.$$"
old="$prefix.old.$$"
made=()
outside=()
swapped=""
rollback() {
  trap - ERR INT TERM
  rm -rf -- "$stage"
  for f in "${made[@]}"; do rm -f -- "$f"; done
  if [[ -n $swapped ]]; then
    rm -rf -- "$prefix"
    if [[ -d $old ]]; then mv -- "$old" "$prefix"; else for f in "${outside[@]}"; do rm -f -- "$f"; done; fi
  fi
  printf 'install.sh: the installation failed; nothing was changed\n' >&2
}
trap rollback ERR
trap 'rollback; exit 1' INT TERM

mkdir -p -- "$parent"
mkdir -- "$stage"
# Everything but the installer itself; the uninstaller goes with the game.
for f in "$here"/* "$here"/.[!.]*; do
  [[ -e $f ]] || continue
  [[ $(basename "$f") == install.sh ]] && continue
  cp -a -- "$f" "$stage/"
done

# The menu entry points at the installed game. Exec quotes the path (escaping " ` $ \ inside the quotes,
# then every backslash again as all entry strings do, and % as %%); TryExec is a plain string.
q=$prefix/wreckfield
q=${q//\\/\\\\}; q=${q//\"/\\\"}; q=${q//\`/\\\`}; q=${q//\$/\\\$}
q=${q//\\/\\\\}; q=${q//%/%%}
t=$prefix/wreckfield
t=${t//\\/\\\\}
entry=$(<"$here/wreckfield.desktop")
entry=${entry//@EXEC@/"\"$q\""}
entry=${entry//@TRYEXEC@/"$t"}
printf '%s\n' "$entry" >"$stage/wreckfield.desktop"

mkdir -p -- "$apps"
cp -- "$stage/wreckfield.desktop" "$apps/.wreckfield.desktop.$$"
made+=("$apps/.wreckfield.desktop.$$")
for png in "$here"/icons/hicolor/*/apps/wreckfield.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p -- "$icons/$size/apps"
  cp -- "$png" "$icons/$size/apps/.wreckfield.png.$$"
  made+=("$icons/$size/apps/.wreckfield.png.$$")
  outside+=("$icons/$size/apps/wreckfield.png")
done
outside+=("$apps/wreckfield.desktop")
link=""
if mkdir -p -- "$bin_dir" 2>/dev/null && [[ -w $bin_dir ]]; then
  current=$(readlink -- "$bin_dir/wreckfield" 2>/dev/null || true)
  if [[ ! -e $bin_dir/wreckfield && ! -L $bin_dir/wreckfield ]] || [[ $current == */wreckfield-app/wreckfield || $current == "$prefix/wreckfield" ]]; then
    link="$bin_dir/wreckfield"
  else
    say "left $bin_dir/wreckfield alone: it is not ours"
  fi
fi
[[ -n $link ]] && outside+=("$link")
{ echo "$version"; printf '%s\n' "${outside[@]}"; } >"$stage/$marker"

# Swap the new copy in, then move the entry and icons to their names (each move is one step).
previous=""
if [[ -d $prefix ]]; then previous=$(head -n 1 "$prefix/$marker" 2>/dev/null || echo "an earlier version"); mv -- "$prefix" "$old"; fi
swapped=1
mv -- "$stage" "$prefix"
mv -f -- "$apps/.wreckfield.desktop.$$" "$apps/wreckfield.desktop"
for png in "$here"/icons/hicolor/*/apps/wreckfield.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mv -f -- "$icons/$size/apps/.wreckfield.png.$$" "$icons/$size/apps/wreckfield.png"
done
made=()
[[ -n $link ]] && ln -sfn -- "$prefix/wreckfield" "$link"
trap - ERR INT TERM
rm -rf -- "$old"

# Menus pick the entry up by themselves; refresh the caches where the tools exist.
command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" 2>/dev/null || true
[[ -f $data_home/icons/hicolor/icon-theme.cache ]] && command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true

if [[ $previous == "$version" ]]; then say "reinstalled Wreckfield $version in $prefix"
elif [[ -n $previous ]]; then say "replaced Wreckfield $previous with $version in $prefix"; else say "installed Wreckfield $version in $prefix"; fi
say "it is in your desktop's menu${link:+, and \"wreckfield\" starts it from a terminal ($link)}"
say "your progress stays in $save_dir; to remove the game: $prefix/uninstall.sh"
