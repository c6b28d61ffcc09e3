#!/bin/sh
# Installs the ffmpeg programs the video hints, the recorder (F9, --record) and the video test use.
# Does nothing when they are there; safe to run again.
set -eu
if command -v ffmpeg >/dev/null 2>&1 && command -v ffprobe >/dev/null 2>&1; then
    echo "install-ffmpeg: ffmpeg is present"
    exit 0
fi
SUDO=""
if [ "$(id -u)" -ne 0 ]; then
    if command -v sudo >/dev/null 2>&1; then SUDO="sudo"; else
        echo "install-ffmpeg: ffmpeg is missing (run as root to install it)" >&2
        exit 1
    fi
fi
export DEBIAN_FRONTEND=noninteractive
echo "install-ffmpeg: installing ffmpeg"
$SUDO apt-get update -qq
$SUDO apt-get install -y -qq --no-install-recommends ffmpeg
echo "install-ffmpeg: done"
