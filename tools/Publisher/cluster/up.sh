#!/usr/bin/env bash
# Starts a publisher cluster with everything under DIR: Redis (message log, subscriptions, fan-out), a private
# PostgreSQL cluster (analytics), N publisher instances on loopback ports and HAProxy in front of them.
#   tools/Publisher/cluster/up.sh DIR [N]        (N instances, default 2)
# Environment (all optional):
#   PORT_BASE         the front listens on PORT_BASE (default 8787); Redis on +1, PostgreSQL on +2, the front's
#                     statistics page on +3, instance i on +10+i
#   FRONT_ADDRESS     the address the front binds (default 127.0.0.1; 0.0.0.0 to serve other machines)
#   FRONTS            HAProxy processes sharing the front's port (default 2 per instance: one process holds
#                     about 9 800 connections under a 20 000 open-file limit, one instance about 19 500)
#   PUBLIC_URL        the address the games reach the front at (default http://FRONT_ADDRESS:PORT_BASE), for the
#                     catalogue's video links
#   PUBLISHER         the publisher program (default: built into DIR/publisher from this repository)
#   PUBLISHER_CONFIG  the publisher.json the instances start from (default tools/Publisher/publisher.json)
# The operator's push key is written to DIR/push.key, the instances' addresses to DIR/instances, the analytics
# database's connection string to DIR/analytics.conn; the front's address is the last line printed.
# tools/Publisher/cluster/down.sh DIR stops everything by the process ids kept in DIR/run.
set -euo pipefail

die() { echo "up.sh: $*" >&2; exit 1; }
[[ $# -ge 1 && $# -le 2 ]] || die "usage: up.sh DIR [N]"
n=${2:-2}
[[ $n =~ ^[1-9][0-9]?$ ]] || die "N is a number of instances from 1 to 99, not '$n'"
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
repo=$(cd "$here/../../.." && pwd)
mkdir -p "$1"
dir=$(cd "$1" && pwd)
[[ ! -e $dir/run/started ]] || die "$dir already holds a running cluster (down.sh $dir first)"
mkdir -p "$dir"/{run,log,redis}

base=${PORT_BASE:-8787}
front_address=${FRONT_ADDRESS:-127.0.0.1}
fronts=${FRONTS:-$((2 * n))}
redis_port=$((base + 1)) pg_port=$((base + 2)) stats_port=$((base + 3))

for tool in redis-server haproxy python3; do  # prerequisites.sh installs them
  command -v "$tool" >/dev/null || die "$tool is missing (apt-get install redis-server haproxy python3)"
done
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
[[ -n $pg_bin && -x $pg_bin/initdb ]] || die "PostgreSQL is missing (apt-get install postgresql)"

# Whatever fails from here on stops what was already started.
trap 'echo "up.sh: failed; stopping what was started" >&2; "$here/down.sh" "$dir" >&2 || true' ERR
touch "$dir/run/started"

# Every server gets the same open-file limit as the machine's processes (capped at 20 000).
limit=$(ulimit -Hn)
[[ $limit == unlimited || $limit -gt 20000 ]] && limit=20000
ulimit -n "$limit"

wait_port() { # PORT NAME LOG: waits up to 30 s for a listener
  for _ in $(seq 300); do
    (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null && return 0
    sleep 0.1
  done
  tail -n 20 "$3" >&2 || true
  die "$2 did not start listening on port $1 (log: $3)"
}

# Redis: loopback only, appended to a file each second so the log and the id counter survive a restart.
redis-server --port "$redis_port" --bind 127.0.0.1 --protected-mode yes --dir "$dir/redis" \
  --appendonly yes --appendfsync everysec --save "" --maxclients 10000 \
  --daemonize yes --pidfile "$dir/run/redis.pid" --logfile "$dir/log/redis.log"
wait_port "$redis_port" Redis "$dir/log/redis.log"

# PostgreSQL: a private cluster in DIR/pg. It refuses to run as root, so root runs it as Debian's postgres user.
as_pg=()
if [[ $(id -u) -eq 0 ]]; then
  id postgres >/dev/null 2>&1 || die "no postgres user (apt-get install postgresql makes it)"
  as_pg=(runuser -u postgres --)
  chmod a+x "$dir"
  "${as_pg[@]}" test -x "$dir" || die "the postgres user cannot reach $dir (a folder above it is closed to others)"
fi
pg_user=$(if ((${#as_pg[@]})); then echo postgres; else id -un; fi)
if [[ ! -s $dir/pg/password ]]; then
  mkdir -p "$dir/pg"
  (umask 077; head -c 24 /dev/urandom | base64 | tr -d '/+=' >"$dir/pg/password")
  [[ ${#as_pg[@]} -eq 0 ]] || chown -R postgres: "$dir/pg"
fi
if [[ ! -s $dir/pg/data/PG_VERSION ]]; then
  "${as_pg[@]}" "$pg_bin/initdb" -D "$dir/pg/data" -U "$pg_user" --pwfile="$dir/pg/password" \
    --auth-local=scram-sha-256 --auth-host=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$dir/log/initdb.log" 2>&1 \
    || { cat "$dir/log/initdb.log" >&2; die "initdb failed"; }
fi
touch "$dir/log/postgresql.log"
[[ ${#as_pg[@]} -eq 0 ]] || chown postgres: "$dir/log/postgresql.log"
# Bulk ingest: the WAL is flushed in groups; a crash loses at most the last moment's batches, which the games
# resend (they keep a batch until it is acknowledged... and an acknowledged one is only lost with the machine).
"${as_pg[@]}" "$pg_bin/pg_ctl" -D "$dir/pg/data" -l "$dir/log/postgresql.log" -w -t 60 start \
  -o "-c listen_addresses=127.0.0.1 -p $pg_port -k $dir/pg -c max_connections=200 -c shared_buffers=256MB \
      -c max_wal_size=2GB -c wal_compression=on" >/dev/null
"${as_pg[@]}" cat "$dir/pg/data/postmaster.pid" | head -n 1 >"$dir/run/postgresql.pid"
# The instances find the password in a password file, never on their command line.
printf '127.0.0.1:%s:*:%s:%s\n' "$pg_port" "$pg_user" "$(cat "$dir/pg/password")" >"$dir/run/pgpass"
chmod 600 "$dir/run/pgpass"
if ! PGPASSFILE=$dir/run/pgpass "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U "$pg_user" -d postgres -Atqc \
     "SELECT 1 FROM pg_database WHERE datname = 'scrivolo'" 2>/dev/null | grep -q 1; then
  PGPASSFILE=$dir/run/pgpass "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U "$pg_user" -d postgres -qc "CREATE DATABASE scrivolo" >/dev/null
fi
analytics_db="Host=127.0.0.1;Port=$pg_port;Username=$pg_user;Database=scrivolo;Passfile=$dir/run/pgpass;Maximum Pool Size=32"
echo "$analytics_db" >"$dir/analytics.conn"

front_host=$front_address
[[ $front_host != 0.0.0.0 ]] || front_host=$(hostname -I 2>/dev/null | awk '{print $1}')
front_url=${PUBLIC_URL:-http://${front_host:-127.0.0.1}:$base}

# The operator's push key, readable by the operator only.
if [[ ! -s $dir/push.key ]]; then
  (umask 077; head -c 32 /dev/urandom | base64 | tr -d '/+=' >"$dir/push.key")
fi

# The instances' settings: the given publisher.json with the push key's file and this cluster's files.
python3 - "${PUBLISHER_CONFIG:-$repo/tools/Publisher/publisher.json}" "$dir" "$front_url" "$fronts" <<'PY'
import json, os, re, sys
source, folder, public_url, fronts = sys.argv[1], sys.argv[2], sys.argv[3], int(sys.argv[4])
text = open(source).read()
text = re.sub(r'^\s*//.*$', '', text, flags=re.M)  # publisher.json may carry // comments
config = json.loads(text)
config["pushKeyFile"] = os.path.join(folder, "push.key")
config["publicUrl"] = public_url
# The front reaches the instances from loopback (HAProxy process f from 127.0.0.(1+f)): its X-Forwarded-For is
# believed, and push needs the key.
config["forwardedBy"] = ["127.0.0.1"] + ["127.0.0.%d" % (1 + f) for f in range(1, fronts + 1)]
config["videosDir"] = os.path.abspath(os.path.join(os.path.dirname(source), config.get("videosDir", "publisher-videos")))
with open(os.path.join(folder, "publisher.json"), "w") as f:
    json.dump(config, f, indent=2)
PY

if [[ -n ${PUBLISHER:-} ]]; then
  read -r -a publisher <<<"$PUBLISHER"
else
  echo "up.sh: building the publisher into $dir/publisher" >&2
  dotnet build "$repo/tools/Publisher/Publisher.csproj" -c Release -o "$dir/publisher" -nologo -v q >"$dir/log/build.log" 2>&1 \
    || { tail -n 30 "$dir/log/build.log" >&2; die "the publisher did not build"; }
  publisher=("$dir/publisher/Publisher")
fi

servers=""
: >"$dir/instances"
for i in $(seq 1 "$n"); do
  port=$((base + 10 + i))
  (cd "$dir" && exec setsid "${publisher[@]}" serve --config "$dir/publisher.json" --listen "http://127.0.0.1:$port" \
      --redis "127.0.0.1:$redis_port" --analytics-db "$analytics_db" </dev/null >"$dir/log/publisher-$i.log" 2>&1) &
  echo $! >"$dir/run/publisher-$i.pid"
  echo "http://127.0.0.1:$port" >>"$dir/instances"
  servers+="    server p$i 127.0.0.1:$port check inter 2s fall 2 rise 1"$'\n'
done
for i in $(seq 1 "$n"); do wait_port $((base + 10 + i)) "publisher $i" "$dir/log/publisher-$i.log"; done

# HAProxy for server-sent events: a stream is a long response, so no buffering of it (HAProxy forwards as it
# comes), a tunnel timeout far above the heartbeat, one request per server connection (the stream holds it).
# A process holds two files per connection, so each holds at most 9 800; FRONTS processes share the port.
cat >"$dir/haproxy.cfg" <<CFG
global
    maxconn 9800
    log stderr format short local0 warning

defaults
    mode http
    log global
    option httplog
    option http-server-close
    # Each event is sent as it comes: without this HAProxy may hold small writes back (about 200 ms)
    option http-no-delay
    option forwardfor
    option redispatch
    retries 2
    timeout connect 5s
    timeout client 75s
    timeout server 75s
    timeout tunnel 1h
    timeout client-fin 5s
    timeout http-request 10s
    timeout queue 5s

frontend front
    bind $front_address:$base
    maxconn 9800
    default_backend publishers

backend publishers
    balance roundrobin
    option httpchk GET /v1/config
    http-check expect status 200
$servers
listen statistics
    bind 127.0.0.1:$stats_port
    stats enable
    stats uri /
    stats refresh 5s
CFG
haproxy -c -q -f "$dir/haproxy.cfg" || die "HAProxy refused $dir/haproxy.cfg"
for f in $(seq 1 "$fronts"); do
  # Only the first process serves the statistics page.
  # Each process connects to the instances from a loopback address of its own: one address has ~28 000 ports
  # towards an instance, fewer than two processes may need. Only the first serves the statistics page.
  sed "s/^\(    server .* rise 1\)\$/\1 source 127.0.0.$((1 + f))/" "$dir/haproxy.cfg" >"$dir/haproxy-$f.cfg"
  ((f == 1)) || sed -i '/^listen statistics/,$d' "$dir/haproxy-$f.cfg"
  haproxy -D -f "$dir/haproxy-$f.cfg" -p "$dir/run/haproxy-$f.pid" >>"$dir/log/haproxy.log" 2>&1
done
wait_port "$base" HAProxy "$dir/log/haproxy.log"
python3 - "http://127.0.0.1:$base/v1/config" <<'PY' || die "the front does not serve /v1/config (logs in $dir/log)"
import sys, time, urllib.request
for _ in range(100):
    try:
        urllib.request.urlopen(sys.argv[1], timeout=2).read()
        sys.exit(0)
    except Exception:
        time.sleep(0.1)
sys.exit(1)
PY

echo "up.sh: $n instances ($(paste -sd ' ' "$dir/instances")), Redis 127.0.0.1:$redis_port, PostgreSQL 127.0.0.1:$pg_port, statistics http://127.0.0.1:$stats_port/" >&2
trap - ERR
echo "$front_url"
