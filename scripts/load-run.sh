#!/usr/bin/env bash
# The load and abuse run, on loopback only: starts the server (Release) on a fresh store, then 200 players for 60 s
# signing in, pushing and pulling a 100 KB backup and reading their mail, and one player walking a box of 1,000 large
# mails 20 requests at once. Prints requests per second, p50/p99 latency, errors and each server's peak working set;
# exits non-zero when a peak reaches 1 GiB or the players' p99 reaches 1 s.
#
#   scripts/load-run.sh [--postgres] [--instances N] [--port P] [--clients N] [--seconds N] [LoadRun options] [-- server options]
#
# The store is a SQLite file, or with --postgres a fresh database on the PostgreSQL server that LOCAL_POSTGRES_DIR
# names (scripts/local-postgres.sh), else on one started for the run and stopped after it.
# --instances N starts N servers on ports P, P+1, ... over the same store; the players are spread over them. Options
# after "--" go to every server (a store setting, a limit: --Server:PermitsPerWindow=100000). All players come from
# one address here, so the per-address sign-in and sign-up limits are lifted for the run; the per-account limits stay.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
instances=1
postgres=0
port=${LOAD_PORT:-24500}
load_args=()
server_args=()
while [ $# -gt 0 ]; do
    case "$1" in
        --instances) instances=$2; shift 2 ;;
        --postgres) postgres=1; shift ;;
        --port) port=$2; shift 2 ;;
        --) shift; server_args=("$@"); break ;;
        *) load_args+=("$1"); shift ;;
    esac
done

work=$(mktemp -d)
# shellcheck source=scripts/server-processes.sh
. "$root/scripts/server-processes.sh"

store_args=(--data "$work/store/services.db")
if [ "$postgres" = 1 ]; then
    fresh_postgres_database load_run
    store_args=(--store "$store")
fi

dotnet build "$root/src/Server" -c Release -v quiet -nologo >/dev/null
dotnet build "$root/bench/LoadRun" -c Release -v quiet -nologo >/dev/null
server_dll="$root/src/Server/bin/Release/net10.0/Server.dll"
admin_key="load-run-$RANDOM$RANDOM"

urls=()
for i in $(seq 0 $((instances - 1))); do
    p=$((port + i))
    Server__AdminKey="$admin_key" dotnet "$server_dll" --urls "http://127.0.0.1:$p" "${store_args[@]}" \
        --Server:LogFile="$work/server-$i.log" --Server:AuthPermitsPerWindow=1000000 --Server:SignUpsPerAddressPerHour=1000000 \
        "${server_args[@]}" >"$work/server-$i.out" 2>&1 &
    pids+=($!)
    urls+=(--url "http://127.0.0.1:$p")
done
for i in $(seq 0 $((instances - 1))); do
    p=$((port + i))
    for _ in $(seq 1 120); do
        curl -sf "http://127.0.0.1:$p/health" >/dev/null 2>&1 && break
        sleep 0.25
    done
    curl -sf "http://127.0.0.1:$p/health" >/dev/null || { echo "load-run: server $i did not start"; cat "$work/server-$i.out"; exit 1; }
done

pid_args=()
for pid in "${pids[@]}"; do pid_args+=(--pid "$pid"); done
echo "load-run: machine load before the run: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores"
status=0
dotnet "$root/bench/LoadRun/bin/Release/net10.0/LoadRun.dll" "${urls[@]}" "${pid_args[@]}" --attack --admin-key "$admin_key" "${load_args[@]}" || status=$?
echo "load-run: machine load after the run: $(cut -d' ' -f1-3 /proc/loadavg)"
if [ "$postgres" = 1 ]; then
    psql="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)/psql"
    store_size="$("$psql" -h "$pg" -p "$LOCAL_POSTGRES_PORT" -U game -d "$database" -Atc "SELECT pg_size_pretty(pg_database_size(current_database()))") in PostgreSQL"
else
    store_size=$(du -sh "$work/store" | cut -f1)
fi
echo "load-run: store $store_size, server log $(cat "$work"/server-*.log* | wc -l) lines in $(du -ch "$work"/server-*.log* | tail -1 | cut -f1)"
exit $status
