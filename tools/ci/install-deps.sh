#!/usr/bin/env bash
# Installs the Debian packages the tests and the window need, only those that are missing.
set -euo pipefail
pkgs=(
  xvfb xauth xdotool xz-utils nginx-light
  # .ci/run checks the smoke run's screenshot with python3
  python3
  # raylib loads X11 and GL at run time
  libx11-6 libx11-xcb1 libxcursor1 libxrandr2 libxi6 libxinerama1 libxext6 libxrender1 libxxf86vm1
  libgl1 libglx-mesa0 libgl1-mesa-dri
)
missing=()
for p in "${pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
  echo "installing: ${missing[*]}"
  sudo_cmd=""
  [ "$(id -u)" -ne 0 ] && sudo_cmd="sudo"
  $sudo_cmd apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $sudo_cmd apt-get install -y -qq --no-install-recommends "${missing[@]}"
fi
