#!/bin/sh
# Installs Quorvane for this user, or removes it again. No root, no network.
#
#   ./install.sh [--prefix DIR]                    the game in DIR/lib/quorvane, DIR/bin/quorvane, the menu entry,
#                                                  icons and AppStream data in DIR/share (default DIR: ~/.local)
#   ./install.sh [--prefix DIR] --uninstall        removes exactly what the install wrote and cancels the reminder
#   ./install.sh [--prefix DIR] --uninstall --purge   also removes the progress, settings and log
#
# What an install writes is listed in DIR/lib/quorvane/installed-files.txt; running it again first removes what
# the last install wrote, so an update leaves no file of the version before.
set -eu

id=io.github.quorvane.Quorvane
exe=Quorvane.App

usage() {
  sed -n '2,10s/^# \{0,1\}//p' "$0"
}

die() {
  echo "install.sh: $*" >&2
  exit 2
}

prefix=${HOME:+$HOME/.local}
uninstall=0
purge=0
while [ $# -gt 0 ]; do
  case $1 in
    --prefix)
      [ $# -ge 2 ] || die "--prefix needs a folder"
      prefix=$2
      shift 2
      ;;
    --prefix=*)
      prefix=${1#--prefix=}
      shift
      ;;
    --uninstall) uninstall=1; shift ;;
    --purge) uninstall=1; purge=1; shift ;;
    -h | --help) usage; exit 0 ;;
    *) die "unknown option '$1' (try --help)" ;;
  esac
done

[ -n "$prefix" ] || die "HOME is not set; give --prefix DIR"
case $prefix in
  /*) ;;
  *) prefix=$(pwd)/$prefix ;;
esac
prefix=${prefix%/}
# The prefix goes into the menu entry's Exec line and the reminder's unit: refuse what either would read otherwise.
case $prefix in
  *[\"\'\`\$\\%]* | *'
'*) die "the prefix may not hold quotes, \$, %, backslashes or line breaks: $prefix" ;;
esac

lib=$prefix/lib/quorvane
manifest=$lib/installed-files.txt
bin=$prefix/bin/quorvane
share=$prefix/share

# An XDG base folder counts only when absolute, as the game reads it.
xdg() { # variable default
  value=$(printenv "$1" || true)
  case $value in
    /*) printf '%s\n' "$value" ;;
    *) printf '%s\n' "${HOME:-}/$2" ;;
  esac
}

refresh_caches() {
  if command -v update-desktop-database >/dev/null 2>&1 && [ -d "$share/applications" ]; then
    update-desktop-database -q "$share/applications" 2>/dev/null || true
  fi
  hicolor=$share/icons/hicolor
  if [ -d "$hicolor" ]; then
    # A theme cache is brought up to date where one is kept; without one the desktop reads the folders as they are.
    if [ -f "$hicolor/icon-theme.cache" ] || [ -f "$hicolor/index.theme" ]; then
      if command -v gtk-update-icon-cache >/dev/null 2>&1; then
        gtk-update-icon-cache -q -t -f "$hicolor" 2>/dev/null || true
      fi
    else
      touch "$hicolor"
    fi
  fi
}

# Removes what the manifest lists: files and links first, then the folders the install made, deepest first, where
# nothing but the desktop's own caches is left in them.
remove_listed() {
  [ -f "$manifest" ] || return 0
  listed=$(cat "$manifest")
  printf '%s\n' "$listed" | while IFS= read -r line; do
    case $line in
      "f "* | "l "*) rm -f "${line#? }" ;;
    esac
  done
  printf '%s\n' "$listed" | sort -r | while IFS= read -r line; do
    case $line in
      "d "*)
        dir=${line#d }
        [ -d "$dir" ] || continue
        for cache in mimeinfo.cache icon-theme.cache; do
          if [ -f "$dir/$cache" ] && [ "$(ls -A "$dir")" = "$cache" ]; then
            rm -f "$dir/$cache"
          fi
        done
        rmdir "$dir" 2>/dev/null || true
        ;;
    esac
  done
  rm -f "$manifest"
}

cancel_reminder() {
  units=$(xdg XDG_CONFIG_HOME .config)/systemd/user
  # Only a timer the game wrote for this user is ours to stop.
  [ -f "$units/quorvane-reminder.timer" ] || [ -f "$units/quorvane-reminder.service" ] || return 0
  if command -v systemctl >/dev/null 2>&1; then
    timeout 10 systemctl --user disable --now quorvane-reminder.timer >/dev/null 2>&1 || true
  fi
  rm -f "$units/quorvane-reminder.timer" "$units/quorvane-reminder.service"
  if command -v systemctl >/dev/null 2>&1; then
    timeout 10 systemctl --user daemon-reload >/dev/null 2>&1 || true
  fi
  echo "install.sh: the daily reminder is cancelled"
}

if [ "$uninstall" -eq 1 ]; then
  if [ -f "$manifest" ]; then
    remove_listed
    refresh_caches
    echo "install.sh: Quorvane removed from $prefix"
  else
    echo "install.sh: Quorvane is not installed in $prefix"
  fi
  cancel_reminder
  if [ "$purge" -eq 1 ]; then
    for dir in "$(xdg XDG_DATA_HOME .local/share)/quorvane" "$(xdg XDG_CONFIG_HOME .config)/quorvane" "$(xdg XDG_STATE_HOME .local/state)/quorvane"; do
      if [ -e "$dir" ]; then
        rm -rf "$dir"
        echo "install.sh: removed $dir"
      fi
    done
  else
    echo "install.sh: your progress stays in $(xdg XDG_DATA_HOME .local/share)/quorvane (--purge removes it)"
  fi
  exit 0
fi

here=$(cd "$(dirname "$0")" && pwd)
if [ "$here" = "$lib" ]; then
  die "this is the installed copy; run the install.sh of a new bundle to update"
fi
if [ ! -x "$here/$exe" ] || [ ! -d "$here/share" ]; then
  die "run the install.sh of an unpacked bundle (no $exe or share/ beside it)"
fi
if [ -e "$bin" ] && [ ! -L "$bin" ]; then
  die "$bin exists and is not a link of an earlier install; move it away first"
fi

# An earlier install's files go first, so a file the new version dropped does not stay behind.
remove_listed

listing=$(mktemp)
trap 'rm -f "$listing"' EXIT
made_dir() { # folder: made with its parents, each one this install made listed for the uninstall
  missing=""
  d=$1
  while [ ! -d "$d" ]; do
    missing="$d
$missing"
    d=$(dirname "$d")
  done
  mkdir -p "$1"
  printf '%s' "$missing" | while IFS= read -r m; do
    [ -n "$m" ] && printf 'd %s\n' "$m" >>"$listing"
  done
  return 0
}

copy_file() { # source target mode
  made_dir "$(dirname "$2")"
  cp "$1" "$2.tmp"
  chmod "$3" "$2.tmp"
  mv -f "$2.tmp" "$2"
  printf 'f %s\n' "$2" >>"$listing"
}

made_dir "$lib"
(cd "$here" && find . -type f ! -path './share/*' ! -name install.sh) | sort | while IFS= read -r f; do
  f=${f#./}
  if [ -x "$here/$f" ]; then mode=755; else mode=644; fi
  copy_file "$here/$f" "$lib/$f" "$mode"
done
# Kept with the game, so it can be removed after the download is gone.
copy_file "$here/install.sh" "$lib/install.sh" 755

made_dir "$(dirname "$bin")"
ln -sfn "$lib/$exe" "$bin"
printf 'l %s\n' "$bin" >>"$listing"

(cd "$here/share" && find . -type f ! -name "$id.desktop") | sort | while IFS= read -r f; do
  copy_file "$here/share/${f#./}" "$share/${f#./}" 644
done

# The menu entry runs the game by its full path: the prefix's bin/ need not be on the PATH of the desktop.
# Quoted: the entry's Exec line reads spaces, & and the like in a path as the desktop's own syntax otherwise.
exec_word="\"$bin\""
entry=$share/applications/$id.desktop
made_dir "$share/applications"
sed_escape() { printf '%s' "$1" | sed 's/[&|]/\\&/g'; }
sed -e "s|^Exec=.*|Exec=$(sed_escape "$exec_word")|" -e "s|^TryExec=.*|TryExec=$(sed_escape "$bin")|" "$here/share/applications/$id.desktop" >"$entry.tmp"
chmod 644 "$entry.tmp"
mv -f "$entry.tmp" "$entry"
printf 'f %s\n' "$entry" >>"$listing"

# The manifest lists itself last: the uninstall removes it with the rest.
printf 'f %s\n' "$manifest" >>"$listing"
mv -f "$listing" "$manifest"
chmod 644 "$manifest"
trap - EXIT

refresh_caches
echo "install.sh: Quorvane installed in $prefix"
echo "  menu entry:  $entry"
echo "  command:     $bin"
echo "  progress:    $(xdg XDG_DATA_HOME .local/share)/quorvane"
echo "  uninstall:   $lib/install.sh --prefix $prefix --uninstall"
