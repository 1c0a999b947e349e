#!/usr/bin/env bash
# Installs the Debian packages that the window, font and video code need, when they are missing.
# Usage: scripts/ensure-debian-packages.sh PACKAGE...
set -uo pipefail
missing=()
for package in "$@"; do
  dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed" || missing+=("$package")
done
[ ${#missing[@]} -eq 0 ] && exit 0
echo "Installing Debian packages: ${missing[*]}"
if [ "$(id -u)" -eq 0 ]; then sudo_cmd=(); elif command -v sudo >/dev/null; then sudo_cmd=(sudo); else
  echo "Missing Debian packages (${missing[*]}) and no root rights to install them; install them and run again." >&2
  exit 1
fi
export DEBIAN_FRONTEND=noninteractive
"${sudo_cmd[@]}" apt-get update -qq >/dev/null && "${sudo_cmd[@]}" apt-get install -y -qq "${missing[@]}" >/dev/null || {
  echo "Could not install: ${missing[*]}" >&2
  exit 1
}
