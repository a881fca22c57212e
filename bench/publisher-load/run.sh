#!/usr/bin/env bash
# The publisher cluster's figures, each on a cluster of its own started fresh (up.sh) and stopped after (down.sh):
# one instance reached directly at 10 000 streams and at its cap, two instances behind the balancer at twice that,
# analytics from 32 posters into PostgreSQL through the front, and the hostile mix on one instance.
#   bench/publisher-load/run.sh [WORK_DIR] [NAME...]   (default /tmp/publisher-load; all runs, about 8 minutes)
# PORT_BASE (default 18600) places the clusters' ports as up.sh does.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
repo=$(cd "$here/../.." && pwd)
work=${1:-/tmp/publisher-load}
mkdir -p "$work"
export PORT_BASE=${PORT_BASE:-18600}

dotnet build "$repo/tools/Publisher/Publisher.csproj" -c Release -o "$work/publisher" -nologo -v q >/dev/null
dotnet build "$here/PublisherLoad.csproj" -c Release -o "$work/load" -nologo -v q >/dev/null
cat >"$work/bench.json" <<'JSON'
{ "config": { "adduration": "30" }, "heartbeatSeconds": 15, "subscriptionsPerMinute": 10000000 }
JSON

only=("${@:2}")
run() { # NAME INSTANCES LOAD-ARGUMENTS...
  local name=$1 n=$2 dir=$work/$1
  shift 2
  if ((${#only[@]})) && [[ ! " ${only[*]} " == *" $name "* ]]; then return 0; fi
  rm -rf "$dir"
  echo "== $name: $n instance(s), $*"
  PUBLISHER=$work/publisher/Publisher PUBLISHER_CONFIG=${PUBLISHER_CONFIG_FILE:-$work/bench.json} "$repo/tools/Publisher/cluster/up.sh" "$dir" "$n" >/dev/null
  timeout 600 dotnet "$work/load/PublisherLoad.dll" --cluster "$dir" "$@" || echo "(the load ended with $?)"
  "$repo/tools/Publisher/cluster/down.sh" "$dir" 2>/dev/null
  echo
}

# One instance on its embedded state (no Redis, SQLite), beside the same on Redis: the load finds it as up.sh would
# have left it.
run_embedded() { # NAME LOAD-ARGUMENTS...
  local name=$1 dir=$work/$1 port=$((PORT_BASE + 11))
  shift
  if ((${#only[@]})) && [[ ! " ${only[*]} " == *" $name "* ]]; then return 0; fi
  rm -rf "$dir"
  mkdir -p "$dir/run"
  echo "== $name: 1 instance on its embedded state, $*"
  head -c 32 /dev/urandom | base64 | tr -d '/+=' >"$dir/push.key"
  python3 -c 'import json,sys; c=json.load(open(sys.argv[1])); c.update(pushKeyFile=sys.argv[2]+"/push.key", publicUrl=sys.argv[3], analyticsDb=sys.argv[2]+"/analytics.db"); json.dump(c, open(sys.argv[2]+"/publisher.json","w"))' \
    "$work/bench.json" "$dir" "http://127.0.0.1:$port"
  echo "http://127.0.0.1:$port" >"$dir/instances"
  (ulimit -n 20000; exec "$work/publisher/Publisher" serve --config "$dir/publisher.json" --listen "http://127.0.0.1:$port" >"$dir/publisher.log" 2>&1) &
  echo $! >"$dir/run/publisher-1.pid"
  for _ in $(seq 100); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.1; done
  timeout 600 dotnet "$work/load/PublisherLoad.dll" --cluster "$dir" "$@" || echo "(the load ended with $?)"
  kill "$(cat "$dir/run/publisher-1.pid")"
  wait "$(cat "$dir/run/publisher-1.pid")" 2>/dev/null || true
  echo
}

run_embedded embedded-10k --target 1 --phases streams --streams 10000 --messages 20
run one-10k 1 --target 1 --phases streams --streams 10000 --messages 20
run one-cap 1 --target 1 --phases streams --streams 19400 --messages 20
run two-front 2 --phases streams --streams 38800 --messages 20
run analytics-front 2 --phases analytics --posters 32 --seconds 15
run analytics-one 1 --target 1 --phases analytics --posters 32 --seconds 15
# The hostile mix on an instance capped at 10 000 connections, so 12 000 idle ones are past the cap.
sed 's/"heartbeatSeconds": 15,/"heartbeatSeconds": 15, "maxConnections": 10000,/' "$work/bench.json" >"$work/bench-capped.json"
PUBLISHER_CONFIG_FILE=$work/bench-capped.json run hostile-one 1 --target 1 --phases hostile --tries 10 --idle 12000
