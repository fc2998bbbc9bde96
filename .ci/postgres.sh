# Starts a throw-away PostgreSQL cluster on a loopback port and exports LUDO_TEST_POSTGRES for the tests.
start_postgres() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [ -z "$bin" ]; then
    echo "PostgreSQL is not installed; database tests run on SQLite only." >&2
    return 0
  fi
  local dir=/tmp/ludo-ci-pg port=55432
  if [ ! -f "$dir/PG_VERSION" ]; then
    rm -rf "$dir"; mkdir -p "$dir"; chown postgres "$dir"
    su postgres -c "$bin/initdb -D $dir -A trust -U postgres" >/dev/null
  fi
  su postgres -c "$bin/pg_ctl -D $dir -o '-p $port -k /tmp -c listen_addresses=127.0.0.1' -l $dir/log -w start" >/dev/null \
    || su postgres -c "$bin/pg_ctl -D $dir status" >/dev/null
  export LUDO_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
}
