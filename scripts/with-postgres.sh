#!/usr/bin/env bash
# Runs CMD with MARKSMAN_TEST_PG set to a throwaway PostgreSQL cluster, then stops and removes
# the cluster whatever CMD returned, and exits with CMD's code.
#   scripts/with-postgres.sh [--fast] CMD...
# --fast turns off fsync (for test runs; figures of a benchmark need it on).
# Without PostgreSQL and without root to install it, CMD runs without the variable.
set -u
fast=0
if [ "${1:-}" = "--fast" ]; then fast=1; shift; fi
if [ $# -eq 0 ]; then echo "usage: scripts/with-postgres.sh [--fast] CMD..." >&2; exit 2; fi

find_bin() {
  local d
  for d in /usr/lib/postgresql/*/bin /usr/local/bin /usr/bin; do
    if [ -x "$d/initdb" ] && [ -x "$d/pg_ctl" ]; then echo "$d"; return 0; fi
  done
  return 1
}

bin=$(find_bin || true)
if [ -z "$bin" ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  echo "with-postgres: installing postgresql from Debian's packages"
  (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql) >/tmp/marksman-pg-apt.log 2>&1 \
    || echo "with-postgres: apt-get failed, see /tmp/marksman-pg-apt.log"
  bin=$(find_bin || true)
fi

skip() {
  local why=$1; shift
  echo "with-postgres: $why; the PostgreSQL half is skipped (install Debian's 'postgresql' package as root: apt-get install postgresql)"
  unset MARKSMAN_TEST_PG
  "$@"
}

if [ -z "$bin" ]; then skip "no PostgreSQL found" "$@"; exit $?; fi

# PostgreSQL refuses to run as root: as root the cluster belongs to the 'postgres' user.
as_owner=()
if [ "$(id -u)" = 0 ]; then
  if ! id postgres >/dev/null 2>&1; then skip "no 'postgres' user to own the cluster" "$@"; exit $?; fi
  if command -v runuser >/dev/null 2>&1; then as_owner=(runuser -u postgres --); else as_owner=(su postgres -s /bin/sh -c '"$0" "$@"'); fi
fi

dir=$(mktemp -d /tmp/marksman-pg.XXXXXX)
cleanup() {
  "${as_owner[@]}" "$bin/pg_ctl" -D "$dir/data" -m immediate stop >/dev/null 2>&1 || true
  rm -rf "$dir"
}
trap cleanup EXIT
trap 'exit 130' INT TERM
[ ${#as_owner[@]} -gt 0 ] && chown postgres "$dir"
chmod 700 "$dir"

password=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
printf '%s\n' "$password" > "$dir/pw"
[ ${#as_owner[@]} -gt 0 ] && chown postgres "$dir/pw"
if ! "${as_owner[@]}" "$bin/initdb" -D "$dir/data" -U marksman --pwfile="$dir/pw" -A scram-sha-256 -E UTF8 --no-locale >"$dir/initdb.log" 2>&1; then
  cat "$dir/initdb.log"; rm -f "$dir/pw"
  skip "initdb failed" "$@"; exit $?
fi
rm -f "$dir/pw"

port=""
for _ in $(seq 1 50); do
  p=$(( (RANDOM % 30000) + 20000 ))
  if ! (exec 3<>/dev/tcp/127.0.0.1/$p) 2>/dev/null; then port=$p; break; fi
done
[ -n "$port" ] || { skip "no free port found" "$@"; exit $?; }

opts="-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir -c max_connections=200 -c shared_buffers=256MB"
[ "$fast" = 1 ] && opts="$opts -c fsync=off -c synchronous_commit=off -c full_page_writes=off"
if ! "${as_owner[@]}" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -o "$opts" -w -t 60 start >/dev/null 2>&1; then
  cat "$dir/server.log" 2>/dev/null
  skip "the throwaway PostgreSQL did not start" "$@"; exit $?
fi

export MARKSMAN_TEST_PG="Host=127.0.0.1;Port=$port;Username=marksman;Password=$password;Database=postgres;Maximum Pool Size=100"
echo "with-postgres: throwaway PostgreSQL on 127.0.0.1:$port"
"$@"
code=$?
exit $code
