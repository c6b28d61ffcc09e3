#!/bin/sh
# Installs what the render smoke test and the render benchmark need on a fresh Debian machine:
# a virtual X display, software OpenGL, the ALSA library raylib links against, and xdotool.
# Does nothing for what is already there; safe to run again.
set -eu

need=""
command -v xvfb-run >/dev/null 2>&1 || need="$need xvfb"
command -v xauth >/dev/null 2>&1 || need="$need xauth"
# Mesa's software OpenGL goes by one of these names, depending on the release: any one will do
soft_gl=""
for f in /usr/lib/*/dri/swrast_dri.so /usr/lib/*/dri/llvmpipe_dri.so /usr/lib/*/dri/libdril_dri.so; do
    [ -e "$f" ] && soft_gl="$f"
done
[ -n "$soft_gl" ] || need="$need libgl1-mesa-dri"
ls /usr/lib/*/libGL.so.1 >/dev/null 2>&1 || need="$need libgl1"
ls /usr/lib/*/libasound.so.2 >/dev/null 2>&1 || need="$need libasound2"
command -v xdotool >/dev/null 2>&1 || need="$need xdotool"

if [ -z "$need" ]; then
    echo "install-display: everything is present"
    exit 0
fi

SUDO=""
if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then SUDO="sudo"; else
        echo "install-display: missing:$need (run as root to install them)" >&2
        exit 1
    fi
fi

export DEBIAN_FRONTEND=noninteractive
echo "install-display: installing$need"
$SUDO apt-get update -qq
# libasound2 was renamed libasound2t64 on newer releases; take whichever exists
pkgs=""
for p in $need; do
    if [ "$p" = libasound2 ] && ! apt-cache show libasound2 >/dev/null 2>&1; then p=libasound2t64; fi
    pkgs="$pkgs $p"
done
# xdotool is optional: a failure there must not stop the rest
main=$(echo "$pkgs" | tr ' ' '\n' | grep -v '^xdotool$' | tr '\n' ' ')
if [ -n "$(echo "$main" | tr -d ' ')" ]; then
    $SUDO apt-get install -y -qq --no-install-recommends $main
fi
case "$pkgs" in *xdotool*) $SUDO apt-get install -y -qq --no-install-recommends xdotool || echo "install-display: xdotool not installed (optional)";; esac
echo "install-display: done"
