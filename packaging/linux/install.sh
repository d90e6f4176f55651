#!/usr/bin/env bash
# Installs Vitaro for the current user (no root needed), or removes it again.
#   packaging/linux/install.sh [BUILD]        install the single-file build BUILD
#                                            (default: publish one to artifacts/linux-x64 first)
#   packaging/linux/install.sh --uninstall    remove the program, menu entry and icon
# Where it goes: the program in ~/.local/lib/vitaro, a `vitaro` link in ~/.local/bin, the menu
# entry and the icon under $XDG_DATA_HOME (default ~/.local/share). Your learning data in
# $XDG_DATA_HOME/vitaro is neither touched by installing nor removed by uninstalling.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
data_home="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/vitaro"
bin="$HOME/.local/bin"
apps="$data_home/applications"
icons="$data_home/icons/hicolor/64x64/apps"

refresh_menus() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  # Take back reminders the installed app handed to the system before it disappears.
  [ -x "$lib/Vitaro" ] && "$lib/Vitaro" --uninstall-reminders >/dev/null 2>&1 || true
  rm -f "$bin/vitaro" "$apps/vitaro.desktop" "$icons/vitaro.png"
  rm -rf "$lib"
  refresh_menus
  echo "Vitaro removed. Your data in $data_home/vitaro was kept (delete that folder to remove it too)."
  exit 0
fi

build="${1:-}"
if [ -z "$build" ]; then
  build="$repo/artifacts/linux-x64/Vitaro"
  [ -x "$build" ] || dotnet publish "$repo/src/Vitaro" -p:PublishProfile=linux-x64 -nologo -v q
fi
[ -x "$build" ] || { echo "install: no Vitaro build at $build" >&2; exit 1; }

mkdir -p "$lib" "$bin" "$apps" "$icons"
install -m 755 "$build" "$lib/Vitaro.new" && mv -f "$lib/Vitaro.new" "$lib/Vitaro"
ln -sfn "$lib/Vitaro" "$bin/vitaro"
"$lib/Vitaro" --write-icon "$icons/vitaro.png"

# A desktop entry quotes its program path; ", `, $ and \ are escaped inside the quotes.
exec_path=$(printf '%s' "$lib/Vitaro" | sed -e 's/[\\"`$]/\\&/g')
cat > "$apps/vitaro.desktop.new" <<ENTRY
[Desktop Entry]
Type=Application
Name=Vitaro
GenericName=Micro-learning for care professionals
GenericName[de]=Mikrolernen für die Pflege
GenericName[nl]=Microleren voor de zorg
Comment=Short quizzes that keep care knowledge fresh
Comment[de]=Kurze Quizze, die Pflegewissen frisch halten
Comment[nl]=Korte quizzen die zorgkennis actueel houden
Exec="$exec_path"
Icon=vitaro
Terminal=false
Categories=Education;MedicalSoftware;
StartupWMClass=Vitaro
ENTRY
mv -f "$apps/vitaro.desktop.new" "$apps/vitaro.desktop"
refresh_menus
echo "Vitaro installed: $lib/Vitaro (menu entry: $apps/vitaro.desktop; command: $bin/vitaro)"
case ":$PATH:" in *":$bin:"*) ;; *) echo "Note: $bin is not on your PATH; start Vitaro from the menu or add it." ;; esac
