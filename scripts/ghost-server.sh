#!/usr/bin/env bash
# Starts a local ghost server for players and testers: the FTP server of Debian's python3-pyftpdlib on 127.0.0.1,
# serving one folder to one account, and prints the settings that point the game at it. Ctrl-C stops it.
#
#   scripts/ghost-server.sh [FOLDER] [PORT]        (defaults: ./ghost-server and 2121)
#
# The account is VANTREL_GHOST_USER (default "ghosts") with the password VANTREL_GHOST_PASSWORD (default: a fresh
# random one, printed once). The account may list, fetch, store and create directories; it cannot delete or rename.
set -euo pipefail

folder="${1:-ghost-server}"
port="${2:-2121}"
# Debian's own interpreter, which is the one python3-pyftpdlib is installed for (the first python3 on PATH may be
# another one, such as pyenv's).
python=/usr/bin/python3

if [[ ! "$port" =~ ^[0-9]+$ ]] || (( port < 1 || port > 65535 )); then
  echo "ghost-server: '$port' is no port number" >&2
  exit 2
fi
if ! [ -x "$python" ] || ! "$python" -c 'import pyftpdlib' 2>/dev/null; then
  echo "ghost-server: needs Debian's python3-pyftpdlib (apt-get install python3-pyftpdlib)" >&2
  exit 1
fi

user="${VANTREL_GHOST_USER:-ghosts}"
if [[ -n "${VANTREL_GHOST_PASSWORD:-}" ]]; then
  password="$VANTREL_GHOST_PASSWORD"
  shown='"$VANTREL_GHOST_PASSWORD"'
else
  password="$(od -An -N12 -tx1 /dev/urandom | tr -d ' \n')"
  shown="'$password'"
fi
mkdir -p "$folder"
folder="$(cd "$folder" && pwd)"

cat <<EOF
Ghost server for $folder on ftp://127.0.0.1:$port/ (user $user). Settings for the game (settings.json):

  "ftp": { "host": "ftp://$user@127.0.0.1:$port/", "listHost": "ftp://127.0.0.1:$port/",
           "username": "$user", "tls": false, "timeoutSeconds": 5 }

and the password from the environment, not the file:

  export VANTREL_FTP__PASSWORD=$shown

EOF

# The password reaches the server through its environment, never its command line (which every user can read).
export GHOST_SERVER_PASSWORD="$password"
exec "$python" - "$folder" "$user" "$port" <<'PY'
import os, sys
from pyftpdlib.authorizers import DummyAuthorizer
from pyftpdlib.handlers import FTPHandler
from pyftpdlib.servers import FTPServer

folder, user, port = sys.argv[1], sys.argv[2], int(sys.argv[3])
authorizer = DummyAuthorizer()
authorizer.add_user(user, os.environ.pop("GHOST_SERVER_PASSWORD"), folder, perm="elrwm")
FTPHandler.authorizer = authorizer
FTPHandler.banner = "Vantrel ghost server"
FTPServer(("127.0.0.1", port), FTPHandler).serve_forever()
PY
