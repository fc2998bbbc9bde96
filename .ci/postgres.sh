# Starts a throw-away PostgreSQL cluster on a free loopback port and exports LUDO_TEST_POSTGRES for the tests.
# The cluster lives in a fresh folder each run, so a stale one from an earlier run never gets in the way.
start_postgres() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$bin" ]; then
    echo "PostgreSQL is not installed; database tests run on SQLite only." >&2
    return 0
  fi
  local dir port
  dir=$(mktemp -d /tmp/ludo-ci-pg.XXXXXX)
  chown postgres "$dir"
  su postgres -c "$bin/initdb -D $dir -A trust -U postgres" >/dev/null
  for port in $(seq 55432 55460); do
    if su postgres -c "$bin/pg_ctl -D $dir -o '-p $port -k $dir -c listen_addresses=127.0.0.1' -l $dir/log -w start" >/dev/null 2>&1; then
      export LUDO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
      echo "PostgreSQL for the tests on 127.0.0.1:$port ($dir)."
      return 0
    fi
  done
  echo "PostgreSQL could not be started (see $dir/log); database tests run on SQLite only." >&2
}
