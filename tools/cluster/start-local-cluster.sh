#!/usr/bin/env bash
# Starts a local cluster of Ludo.Server nodes on loopback, all against one PostgreSQL database, and stops them on Ctrl+C.
#
#   tools/cluster/start-local-cluster.sh "Host=127.0.0.1;Port=5432;Username=ludo;Password=...;Database=ludo"
#   LUDO_CLUSTER_DATABASE="Host=..." tools/cluster/start-local-cluster.sh
#
# The database must exist and be owned by the connection's user (the nodes create their tables in it).
# Environment: LUDO_CLUSTER_DIR (folder for everything the script makes; default /tmp/ludo-local-cluster),
# LUDO_CLUSTER_NODES (3), LUDO_CLUSTER_PORT (first HTTP port, 5081), LUDO_SERVER (a published Ludo.Server executable
# to run instead of building the repository's). Other settings pass through as environment variables
# (Cluster__ClusterId=..., Rooms__MaxFrameBytes=...).
set -euo pipefail

database="${1:-${LUDO_CLUSTER_DATABASE:-}}"
if [ -z "$database" ]; then
  echo "usage: $0 POSTGRES_CONNECTION_STRING (or set LUDO_CLUSTER_DATABASE)" >&2
  exit 2
fi
dir="${LUDO_CLUSTER_DIR:-/tmp/ludo-local-cluster}"
nodes="${LUDO_CLUSTER_NODES:-3}"
first_port="${LUDO_CLUSTER_PORT:-5081}"
repo="$(cd "$(dirname "$0")/../.." && pwd)"
mkdir -p "$dir"
echo "Cluster folder: $dir (logs, node data, the custom id key)"

# One server for all nodes: a given executable, or the repository's, published into the folder.
if [ -n "${LUDO_SERVER:-}" ]; then
  server=("$LUDO_SERVER")
else
  echo "Publishing Ludo.Server into $dir/server ..."
  dotnet publish "$repo/src/Ludo.Server" -c Release -o "$dir/server" --nologo -v quiet >"$dir/publish.log" 2>&1 \
    || { cat "$dir/publish.log" >&2; exit 1; }
  server=(dotnet "$dir/server/Ludo.Server.dll")
fi

# Every node of one database needs the same custom id key; kept so a restart finds the same accounts.
if [ ! -s "$dir/custom-id-key" ]; then
  (umask 077 && head -c 32 /dev/urandom | base64 >"$dir/custom-id-key")
fi

pids=()
stop_all() {
  trap - INT TERM EXIT
  if [ ${#pids[@]} -gt 0 ]; then
    echo "Stopping ${#pids[@]} node(s) ..."
    kill -TERM "${pids[@]}" 2>/dev/null || true
    wait "${pids[@]}" 2>/dev/null || true
  fi
  echo "Stopped."
}
trap 'stop_all; exit 130' INT TERM
trap stop_all EXIT

start_node() {
  local n=$1 port=$((first_port + $1 - 1))
  mkdir -p "$dir/node$n/home"
  # Secrets through the environment, not the command line. HOME keeps ASP.NET's key ring inside the folder.
  HOME="$dir/node$n/home" \
  ConnectionStrings__Backend="$database" \
  Backend__CustomIdKey="$(cat "$dir/custom-id-key")" \
  Backend__DataFolder="$dir/node$n" \
  Cluster__Clustering=AdoNet \
    "${server[@]}" --Urls="http://127.0.0.1:$port" >"$dir/node$n.log" 2>&1 &
  pids+=($!)
}

wait_listening() {
  local n=$1
  for _ in $(seq 1 240); do
    if grep -q "Now listening on" "$dir/node$n.log"; then return 0; fi
    if ! kill -0 "${pids[$((n - 1))]}" 2>/dev/null; then
      echo "node $n ended; its log:" >&2
      tail -n 40 "$dir/node$n.log" >&2
      exit 1
    fi
    sleep 0.5
  done
  echo "node $n is not listening after 120 s; see $dir/node$n.log" >&2
  exit 1
}

# The first node creates the schema; the others start together once it is up.
start_node 1
wait_listening 1
for n in $(seq 2 "$nodes"); do start_node "$n"; done
for n in $(seq 2 "$nodes"); do wait_listening "$n"; done

echo "Cluster of $nodes node(s) running:"
for n in $(seq 1 "$nodes"); do
  port=$((first_port + n - 1))
  echo "  node $n: http://127.0.0.1:$port (rooms ws://127.0.0.1:$port/rooms, health http://127.0.0.1:$port/health), log $dir/node$n.log"
done
echo "Press Ctrl+C to stop all nodes."
# Any node ending on its own ends the cluster run too.
wait -n "${pids[@]}" || true
echo "A node ended; see the logs in $dir." >&2
