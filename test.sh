#!/usr/bin/env bash
# Runs every test project. Without a display, the window tests get a virtual one through xvfb-run.
set -euo pipefail
cd "$(dirname "$0")"
cmd=(dotnet test Tumblo.slnx -c Release --nologo -v quiet "$@")
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "${cmd[@]}"
fi
exec "${cmd[@]}"
