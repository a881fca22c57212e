#!/usr/bin/env bash
# Installs what the tests need from Debian's packages when it is missing: ffmpeg (the promotion videos are decoded
# by it, and the tests make their small videos with it). The cluster's tests install their own servers.
set -euo pipefail
command -v ffmpeg >/dev/null 2>&1 && exit 0
sudo=()
[[ $(id -u) -eq 0 ]] || sudo=(sudo -n)
echo "tests: installing ffmpeg" >&2
"${sudo[@]}" apt-get update -qq
"${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends ffmpeg >/dev/null
