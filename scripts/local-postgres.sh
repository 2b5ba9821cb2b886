#!/usr/bin/env bash
# A throwaway PostgreSQL server for tests and runs on this machine, on a folder of its own:
#
#   scripts/local-postgres.sh start DIR [PORT]   initdb in DIR, start the server, write DIR/env; exit 3 when
#                                                PostgreSQL is not installed and cannot be
#   scripts/local-postgres.sh createdb DIR NAME  a fresh database
#   scripts/local-postgres.sh stop DIR           stop the server (the folder stays; remove it after)
#
# The server listens on a socket in DIR (and on 127.0.0.1:PORT when given), with a random password for the user
# "game". `. DIR/env` sets PGPASSWORD and ROGUE_HORIZON_POSTGRES (a connection string to the database "postgres",
# without the password). As root it installs Debian's package when missing and runs the server as an
# unprivileged user, since PostgreSQL refuses to run as root.
set -euo pipefail
cmd=${1:-}; dir=${2:-}
[ -n "$cmd" ] && [ -n "$dir" ] || { echo "usage: $0 start|createdb|stop DIR [PORT|NAME]" >&2; exit 2; }

bin() { ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1; }
as_owner() {
    if [ "$(id -u)" = 0 ]; then runuser -u "$(stat -c %U "$dir")" -- "$@"; else "$@"; fi
}

case "$cmd" in
start)
    port=${3:-5432}
    if [ -z "$(bin)" ] && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
        # The package's own cluster is not wanted: this server lives in DIR only.
        mkdir -p /etc/postgresql-common
        [ -f /etc/postgresql-common/createcluster.conf ] || echo "create_main_cluster = false" >/etc/postgresql-common/createcluster.conf
        { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql; } >/dev/null 2>&1 || true
    fi
    pg=$(bin)
    [ -n "$pg" ] || { echo "PostgreSQL is not installed and could not be installed here"; exit 3; }
    mkdir -p "$dir"
    if [ "$(id -u)" = 0 ]; then
        user=postgres
        id -u "$user" >/dev/null 2>&1 || { user=game-postgres; id -u "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user"; }
        chown "$user" "$dir"
    fi
    chmod 700 "$dir"
    head -c 18 /dev/urandom | base64 | tr -d '/+=' >"$dir/password"
    chmod 600 "$dir/password"
    [ "$(id -u)" = 0 ] && chown "$user" "$dir/password"
    as_owner "$pg/initdb" -D "$dir/data" -U game --auth=scram-sha-256 --pwfile="$dir/password" -E UTF8 --locale=C >"$dir/initdb.log" 2>&1 \
        || { echo "initdb failed:"; tail -5 "$dir/initdb.log"; exit 1; }
    listen=""; [ -n "${3:-}" ] && listen=127.0.0.1
    as_owner "$pg/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
        -o "-c listen_addresses='$listen' -p $port -k $dir -c max_connections=400 -c shared_buffers=128MB" start >/dev/null \
        || { echo "the PostgreSQL server did not start:"; tail -5 "$dir/server.log"; exit 1; }
    # Only the owner reads the socket folder's password; clients here run as the caller (root in CI).
    chmod 711 "$dir"
    host=$dir; [ -n "$listen" ] && host=127.0.0.1
    {
        echo "export PGPASSWORD='$(cat "$dir/password")'"
        echo "export ROGUE_HORIZON_POSTGRES='Host=$host;Port=$port;Username=game;Database=postgres'"
        echo "export LOCAL_POSTGRES_DIR='$dir' LOCAL_POSTGRES_PORT='$port'"
    } >"$dir/env"
    chmod 600 "$dir/env"
    echo "PostgreSQL $("$pg/postgres" --version | awk '{print $3}') running in $dir (port $port)"
    ;;
createdb)
    name=${3:?a database name}
    pg=$(bin)
    port=$(sed -n "s/.*LOCAL_POSTGRES_PORT='\([0-9]*\)'.*/\1/p" "$dir/env")
    PGPASSWORD=$(cat "$dir/password") "$pg/createdb" -h "$dir" -p "$port" -U game "$name"
    ;;
stop)
    pg=$(bin)
    [ -d "$dir/data" ] && as_owner "$pg/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
    ;;
*) echo "usage: $0 start|createdb|stop DIR [PORT|NAME]" >&2; exit 2 ;;
esac
