#!/bin/sh
# Starts the Qmx hall. A qmx-hall:// link (what the desktop hands over when a player opens a room
# link) becomes the client's start-up command, which the hall's scripts read.
here=$(dirname "$(readlink -f "$0")")
client="$here/../../opt/qmx-hall/Qmx.Client"
case "${1:-}" in
  qmx-hall://*)
    link=$1
    shift
    exec "$client" --startup-cmd "$link" "$@"
    ;;
esac
exec "$client" "$@"
