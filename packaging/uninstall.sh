#!/usr/bin/env bash
# Removes an installed Wreckfield: the game's folder, its menu entry, its icons and the ~/.local/bin link,
# exactly as install.sh recorded them, and nothing else. The save ($XDG_DATA_HOME/wreckfield) stays.
#
# usage: uninstall.sh [--prefix DIR]     (DIR defaults to the folder this script is in when it is an
#                                         installed copy, else $XDG_DATA_HOME/wreckfield-app)
set -euo pipefail

say() { printf 'uninstall.sh: %s\n' "$*"; }
fail() { printf 'uninstall.sh: %s\n' "$*" >&2; exit 1; }

marker=".wreckfield-install"
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd -P)
data_home=${XDG_DATA_HOME:-}
[[ $data_home == /* ]] || data_home="$HOME/.local/share"
save_dir=$(realpath -m -- "$data_home/wreckfield")
if [[ -f $here/$marker ]]; then prefix=$here; else prefix="$data_home/wreckfield-app"; fi
while [[ $# -gt 0 ]]; do
  case $1 in
    --prefix) [[ $# -ge 2 && -n $2 ]] || fail "--prefix wants a folder"; prefix=$2; shift 2 ;;
    --prefix=*) prefix=${1#--prefix=}; shift ;;
    -h|--help) sed -n 2,6p "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) fail "unknown argument \"$1\" (usage: uninstall.sh [--prefix DIR])" ;;
  esac
done
prefix=$(realpath -m -- "$prefix")

[[ -f $prefix/$marker ]] || fail "no installed Wreckfield in $prefix (nothing was removed)"
# The marker is ours, but a folder that also holds the save is never removed wholesale.
if [[ $prefix == "$save_dir" || $save_dir == "$prefix"/* ]]; then
  fail "$prefix holds the save folder $save_dir: remove the game's files by hand"
fi
for exe in /proc/[0-9]*/exe; do
  target=$(readlink "$exe" 2>/dev/null) || continue
  if [[ $target == "$prefix"/* ]]; then pid=${exe#/proc/}; fail "Wreckfield is running (process ${pid%/exe}): quit it and run uninstall.sh again"; fi
done

version=$(head -n 1 "$prefix/$marker")
# The recorded entry, icons and link, each only if it is still the one we put there.
while IFS= read -r f; do
  [[ -n $f ]] || continue
  case $f in
    */applications/wreckfield.desktop)
      [[ -f $f ]] && grep -qF "$prefix/wreckfield" "$f" && rm -f -- "$f" ;;
    */icons/hicolor/*/apps/wreckfield.png)
      rm -f -- "$f"; rmdir -- "$(dirname "$f")" "$(dirname "$(dirname "$f")")" 2>/dev/null || true ;;
    */wreckfield)
      [[ -L $f && $(readlink -- "$f") == "$prefix/wreckfield" ]] && rm -f -- "$f" ;;
  esac
done < <(tail -n +2 "$prefix/$marker")
rm -rf -- "$prefix"

command -v update-desktop-database >/dev/null && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
[[ -f $data_home/icons/hicolor/icon-theme.cache ]] && command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
say "removed Wreckfield $version from $prefix, with its menu entry and icons"
if [[ -d $save_dir ]]; then say "your progress is kept in $save_dir (delete that folder to forget it)"; fi
