#!/usr/bin/env bash
# Makes the tiny promotion video the tests and the cross-promotion demo play: six seconds of
# ffmpeg's own test pattern with a moving counter, 160x120 at 15 frames a second, no sound.
# Usage: make-test-video.sh OUTPUT.mp4
set -euo pipefail
out=${1:?usage: make-test-video.sh OUTPUT.mp4}
ffmpeg -v error -y -f lavfi -i "testsrc=duration=6:size=160x120:rate=15" \
  -c:v mpeg4 -q:v 8 -pix_fmt yuv420p -an "$out"
