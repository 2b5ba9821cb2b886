# Sourced by the scripts that start server processes (load-run.sh, two-instances.sh), after they set $root and $work:
# the processes they start go in $pids; on exit those are stopped, the PostgreSQL server started here (if any) is
# stopped and $work is removed.
pids=()
own_pg=
cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
    [ -n "$own_pg" ] && "$root/scripts/local-postgres.sh" stop "$own_pg"
    rm -rf "$work" ${own_pg:+"$own_pg"}
}
trap cleanup EXIT

# A fresh database PREFIX_<random> on the PostgreSQL server LOCAL_POSTGRES_DIR names, or on one started here (exit
# code 3 when PostgreSQL is not there and cannot be installed). Sets $pg (the server's folder), $database and $store
# (its connection string, without the password: `. $pg/env` has exported PGPASSWORD).
fresh_postgres_database() {
    pg=${LOCAL_POSTGRES_DIR:-}
    if [ -z "$pg" ] || [ ! -f "$pg/env" ]; then
        own_pg=$(mktemp -d)
        pg=$own_pg
        "$root/scripts/local-postgres.sh" start "$pg" || exit $?
    fi
    # shellcheck disable=SC1091
    . "$pg/env"
    database="$1_$RANDOM$RANDOM"
    "$root/scripts/local-postgres.sh" createdb "$pg" "$database"
    store="${ROGUE_HORIZON_POSTGRES/Database=postgres/Database=$database}"
}
