#!/usr/bin/env bash
# Two devices, one account, through a real server: the game on profile A signs up and pushes its backup with a
# marked gold balance, the game on profile B (another device id) signs in and restores it. Then A pushes a new mark
# and B starts as a player starts it (still signed in, no sync option): its home must show A's new mark. Exits
# non-zero when a marked balance did not arrive on B.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
port=${TWO_DEVICES_PORT:-$((20000 + RANDOM % 20000))}
server_pid=
cleanup() {
    [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
    rm -rf "$work"
}
trap cleanup EXIT

dotnet build "$root/src/Server" -c Release -v quiet -nologo >/dev/null
dotnet build "$root/src/Desktop" -c Release -v quiet -nologo >/dev/null
dotnet run --project "$root/src/Server" -c Release --no-build -- --port "$port" --data "$work/server/services.db" >"$work/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 1 120); do
    curl -sf "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break
    sleep 0.5
done
curl -sf "http://127.0.0.1:$port/health" >/dev/null || { echo "two-devices: the server did not start"; cat "$work/server.log"; exit 1; }

export ROGUE_HORIZON_PASSWORD="two-devices-$RANDOM-$RANDOM"
account="device-$RANDOM"
device() {
    local profile=$1; shift
    XDG_DATA_HOME="$work/$profile" xvfb-run -a dotnet run --project "$root/src/Desktop" -c Release --no-build -- \
        --server "http://127.0.0.1:$port" --cloud-sync "$@" --account "$account" 2>/dev/null | grep '^cloud-sync:' || true
}

a=$(device A push --gold 4321)
echo "device A: $a"
b=$(device B restore)
echo "device B: $b"
case "$b" in
    *"restored, gold 4321"*) ;;
    *) echo "two-devices: the backup of A did not reach B"; exit 1 ;;
esac

a=$(device A push --gold 5678)
echo "device A: $a"
home=$(XDG_DATA_HOME="$work/B" xvfb-run -a dotnet run --project "$root/src/Desktop" -c Release --no-build -- \
    --server "http://127.0.0.1:$port" --print-home 2>/dev/null | grep '^home:' || true)
echo "device B, started normally: $home"
case "$home" in
    *"home: gold 5,678"*) echo "two-devices: ok" ;;
    *) echo "two-devices: B's home did not show the backup A pushed last"; exit 1 ;;
esac
