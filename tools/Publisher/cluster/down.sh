#!/usr/bin/env bash
# Stops what tools/Publisher/cluster/up.sh DIR started, by the process ids it kept in DIR/run: the front, the
# publisher instances, PostgreSQL, Redis. The data (DIR/redis, DIR/pg) stays; up.sh DIR starts on it again.
set -uo pipefail
[[ $# -eq 1 ]] || { echo "usage: down.sh DIR" >&2; exit 2; }
dir=$1
[[ -d $dir/run ]] || { echo "down.sh: $dir holds no cluster" >&2; exit 0; }
dir=$(cd "$dir" && pwd)

# A process that has ended but is not yet reaped (a zombie) counts as stopped.
alive() { [[ -r /proc/$1/stat ]] && [[ $(cut -d ' ' -f 3 "/proc/$1/stat" 2>/dev/null) != Z ]]; }

stop() { # PIDFILE: TERM, then KILL after 10 s
  local file=$1 pid
  [[ -s $file ]] || { rm -f "$file"; return 0; }
  pid=$(head -n 1 "$file")
  if [[ $pid =~ ^[0-9]+$ ]] && alive "$pid"; then
    kill -TERM "$pid" 2>/dev/null
    for _ in $(seq 100); do alive "$pid" || break; sleep 0.1; done
    alive "$pid" && kill -KILL "$pid" 2>/dev/null
  fi
  rm -f "$file"
}

for f in "$dir"/run/haproxy-*.pid "$dir"/run/publisher-*.pid; do [[ -e $f ]] && stop "$f" & done
wait
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
if [[ -s $dir/pg/data/postmaster.pid && -n $pg_bin ]]; then
  as_pg=()
  [[ $(id -u) -ne 0 ]] || as_pg=(runuser -u postgres --)
  "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$dir/pg/data" -m fast -w -t 30 stop >/dev/null 2>&1 || true
fi
stop "$dir/run/postgresql.pid"
stop "$dir/run/redis.pid"
rm -f "$dir/run/started"
echo "down.sh: stopped the cluster in $dir" >&2
