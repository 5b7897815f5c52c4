#!/usr/bin/env bash
# Runs every test of the solution. On a fresh Debian/Ubuntu machine it first installs
# what the window tests need (an X server without a screen, Mesa's software GL, CJK fonts,
# xdotool for input, a null ALSA device) and what the package tests need (a C toolchain for the
# native build, dpkg-deb; NSIS, zip and Wine for the Windows build) when it can (root or sudo).
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri libglx-mesa0 libgl1)
fc-list 2>/dev/null | grep -qi 'CJK' || need+=(fonts-noto-cjk fonts-dejavu-core fontconfig)
ldconfig -p 2>/dev/null | grep -q libasound.so.2 || need+=(libasound2)
# The location tests run a private D-Bus daemon for a stand-in of the desktop's location service.
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)
ldconfig -p 2>/dev/null | grep -q libXrandr.so.2 || need+=(libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1)
# The package test compiles the client ahead of time (a C toolchain and zlib's headers) and builds a .deb.
command -v gcc >/dev/null 2>&1 || need+=(gcc libc6-dev)
command -v objcopy >/dev/null 2>&1 || need+=(binutils)
[ -e /usr/include/zlib.h ] || need+=(zlib1g-dev)
command -v dpkg-deb >/dev/null 2>&1 || need+=(dpkg)
# The Windows package test builds an NSIS installer and a zip, and runs them under Wine.
command -v makensis >/dev/null 2>&1 || need+=(nsis)
command -v zip >/dev/null 2>&1 || need+=(zip)
command -v wine >/dev/null 2>&1 || need+=(wine wine64)
# The photo picker's tests talk to a private session bus.
command -v dbus-daemon >/dev/null 2>&1 || need+=(dbus-daemon)
if [ ${#need[@]} -gt 0 ]; then
  sudo=""
  [ "$(id -u)" -eq 0 ] || sudo="sudo"
  echo "test.sh: installing ${need[*]}"
  export DEBIAN_FRONTEND=noninteractive
  $sudo apt-get update -qq
  $sudo apt-get install -y -qq --no-install-recommends "${need[@]}"
fi

# Audio tests use the real sound path; without a sound card a null ALSA device stands in.
if [ "${CI:-}" = "true" ] && [ ! -e "$HOME/.asoundrc" ] && [ ! -e /proc/asound/cards -o -z "$(cat /proc/asound/cards 2>/dev/null | grep -v 'no soundcards')" ]; then
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$HOME/.asoundrc"
fi

# Window tests need a display: use the one we have, else a private Xvfb. The test projects run one
# after another (-m:1): the window tests drive a real X server with xdotool and time real frames, and
# sharing the processor with the other projects' heavy tests made them miss their moments.
# The screen is big enough for the layout tests' largest windows (2560 wide, 1920x1080 pictures).
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 2600x1600x24" dotnet test Qmx.slnx -m:1 "$@"
else
  exec dotnet test Qmx.slnx -m:1 "$@"
fi
