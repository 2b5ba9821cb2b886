#!/usr/bin/env bash
# Two server instances on two ports, one PostgreSQL database, nothing else shared: a session opened on one is
# known to the other; 50 claims of one mail, sent at once and split across both, grant it exactly once; wrong
# passwords tried on one slow the next try on the other; the game on one profile pushes its backup through the
# first instance and the game on another profile restores it through the second. Exits non-zero on any miss.
#
# It uses the PostgreSQL server that LOCAL_POSTGRES_DIR names (started by scripts/local-postgres.sh, as .ci/run
# does) or starts one of its own; exit code 3 when PostgreSQL is not there and cannot be installed.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
port=${TWO_INSTANCES_PORT:-$((20000 + RANDOM % 20000))}
# shellcheck source=scripts/server-processes.sh
. "$root/scripts/server-processes.sh"
fail() { echo "two-instances: $*"; for i in 0 1; do [ -f "$work/server-$i.out" ] && tail -5 "$work/server-$i.out"; done; exit 1; }

fresh_postgres_database two_instances

dotnet build "$root/src/Server" -c Release -v quiet -nologo >/dev/null
dotnet build "$root/src/Desktop" -c Release -v quiet -nologo >/dev/null
admin_key="two-instances-$RANDOM$RANDOM"
urls=()
# Started together: the schema is made once, by whichever instance takes the lock first.
for i in 0 1; do
    Server__AdminKey="$admin_key" dotnet "$root/src/Server/bin/Release/net10.0/Server.dll" --port $((port + i)) --store "$store" \
        --Server:LogFile= >"$work/server-$i.out" 2>&1 &
    pids+=($!)
    urls+=("http://127.0.0.1:$((port + i))")
done
for i in 0 1; do
    for _ in $(seq 1 120); do curl -sf "${urls[$i]}/health" >/dev/null 2>&1 && break; sleep 0.25; done
    curl -sf "${urls[$i]}/health" >/dev/null || fail "instance $i did not start"
done
a=${urls[0]}; b=${urls[1]}
echo "two-instances: $a and $b on one PostgreSQL database"

# A session opened on one instance is known to the other.
name="claimer$RANDOM"
token=$(curl -sf -X POST "$a/auth/signup" -H 'Content-Type: application/json' -d "{\"name\":\"$name\",\"password\":\"two instances\"}" | jq -r .token)
account=$(curl -sf "$b/auth/me" -H "Authorization: Bearer $token" | jq -r .accountId)
[ -n "$account" ] && [ "$account" != null ] || fail "a token from the first instance was not known to the second"

# 50 claims of one mail at once, every other one through the second instance: one grant.
mail='{"id":"m1","mailType":0,"subject":"s","content":"c","createdTime":0,"expriedTime":0,"resType":[1],"resId":["2"],"resNumber":[50],"readed":false,"claimed":false,"versionRequired":null}'
curl -sf -X PUT "$b/docs/MailBox/$account/Mails/m1" -H "X-Admin-Key: $admin_key" -H 'Content-Type: application/json' -d "$mail" >/dev/null \
    || fail "the admin could not write the mail"
claims=()
for i in $(seq 1 50); do
    url=$a; [ $((i % 2)) = 0 ] && url=$b
    curl -s -o /dev/null -w '%{http_code}\n' -X POST "$url/claims/mail/m1" -H "Authorization: Bearer $token" >"$work/claim-$i" &
    claims+=($!)
done
wait "${claims[@]}"
granted=$(cat "$work"/claim-* | grep -c '^200$' || true)
already=$(cat "$work"/claim-* | grep -c '^409$' || true)
echo "two-instances: 50 claims across both: $granted granted, $already already claimed"
[ "$granted" = 1 ] && [ "$already" = 49 ] || fail "a mail was granted $granted times ($(sort "$work"/claim-* | uniq -c | tr '\n' ' '))"

# Wrong passwords on the first instance slow the next try on the second (the back-off lives in the database).
for _ in $(seq 1 6); do
    curl -s -o /dev/null -X POST "$a/auth/signin" -H 'Content-Type: application/json' -d "{\"name\":\"$name\",\"password\":\"wrong guess\"}"
done
code=$(curl -s -o /dev/null -w '%{http_code}' -X POST "$b/auth/signin" -H 'Content-Type: application/json' -d "{\"name\":\"$name\",\"password\":\"two instances\"}")
[ "$code" = 429 ] || fail "after wrong passwords on the first instance the second answered $code, not 429"
echo "two-instances: wrong passwords on one instance slow the next try on the other"

# The game pushes its backup through the first instance; the game on another device restores it through the second.
export ROGUE_HORIZON_PASSWORD="two-instances-$RANDOM-$RANDOM"
player="player-$RANDOM"
device() {
    local profile=$1 server=$2; shift 2
    XDG_DATA_HOME="$work/$profile" xvfb-run -a dotnet run --project "$root/src/Desktop" -c Release --no-build -- \
        --server "$server" --cloud-sync "$@" --account "$player" 2>/dev/null | grep '^cloud-sync:' || true
}
echo "device A through $a: $(device A "$a" push --gold 2468)"
restored=$(device B "$b" restore)
echo "device B through $b: $restored"
case "$restored" in
    *"restored, gold 2468"*) echo "two-instances: ok" ;;
    *) fail "the backup pushed through the first instance was not restored through the second" ;;
esac
