#!/usr/bin/env bash
# Installs what up.sh needs from Debian's packages when it is missing: redis-server, postgresql, haproxy, python3.
set -euo pipefail
missing=()
command -v redis-server >/dev/null 2>&1 || missing+=(redis-server)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || missing+=(postgresql)
command -v haproxy >/dev/null 2>&1 || missing+=(haproxy)
command -v python3 >/dev/null 2>&1 || missing+=(python3)
((${#missing[@]})) || exit 0
sudo=()
[[ $(id -u) -eq 0 ]] || sudo=(sudo -n)
echo "cluster: installing ${missing[*]}" >&2
"${sudo[@]}" apt-get update -qq
# The packages' own services are not wanted (up.sh runs private ones): policy-rc.d keeps them from starting.
policy=/usr/sbin/policy-rc.d
made_policy=0
if [[ ! -e $policy ]]; then
  printf '#!/bin/sh\nexit 101\n' | "${sudo[@]}" tee "$policy" >/dev/null && "${sudo[@]}" chmod +x "$policy" && made_policy=1
fi
status=0
"${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null || status=$?
((made_policy)) && "${sudo[@]}" rm -f "$policy"
exit $status
