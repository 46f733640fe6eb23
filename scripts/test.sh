#!/usr/bin/env bash
# Runs every test of the game. Installs what the tests need when it is missing: apt packages when run as root
# (Xvfb and Mesa for the window tests, the Debian FTP server and its TLS support for the ghost-exchange tests,
# Debian's PostgreSQL server for the leaderboard server's tests, which start a throw-away cluster of their own),
# NuGet packages by restore.
set -euo pipefail
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
dpkg -s libgl1 >/dev/null 2>&1 || need+=(libgl1)
dpkg -s python3-pyftpdlib >/dev/null 2>&1 || need+=(python3-pyftpdlib)
dpkg -s python3-openssl >/dev/null 2>&1 || need+=(python3-openssl)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ]; then
    echo "installing: ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "missing packages (install them as root): ${need[*]}" >&2
  fi
fi

dotnet restore Vantrel.slnx
dotnet build Vantrel.slnx --no-restore -c Release
dotnet test Vantrel.slnx --no-build -c Release --logger "console;verbosity=normal" "$@"
