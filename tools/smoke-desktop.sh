#!/bin/sh
# Smoke test of the desktop program for CI: runs it under Xvfb for a few seconds and checks
# that it wrote a screenshot that is not one flat colour, then runs the tests that need a
# window (Category=Window, skipped by a plain `dotnet test`).
#
#   tools/smoke-desktop.sh [OUT_DIR] [-- extra program arguments]
#
# SMOKE_SKIP_WINDOW_TESTS=1 leaves the window tests out.
#
# Needs xvfb and xauth (apt-get install -y xvfb xauth) and python3. Set FLYINGCAR to a built
# program to skip the build.
set -eu

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/artifacts/smoke"
if [ $# -gt 0 ] && [ "$1" != "--" ]; then out=$1; shift; fi
[ "${1:-}" = "--" ] && shift
mkdir -p "$out"
shot="$out/smoke.png"
rm -f "$shot"

if [ -z "${FLYINGCAR:-}" ]; then
  dotnet build "$root/src/Desktop/Desktop.csproj" -c Release -warnaserror -v quiet -nologo >/dev/null
  FLYINGCAR="$root/src/Desktop/bin/Release/net10.0/FlyingCar"
fi

status=0
timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
  "$FLYINGCAR" --frames 180 --screenshot "$shot" --data-dir "$out/data" "$@" \
  >"$out/stdout.txt" 2>"$out/stderr.txt" || status=$?
if [ "$status" -ne 0 ]; then
  echo "smoke-desktop: FlyingCar exited with status $status" >&2
  grep -v '^ALSA lib' "$out/stderr.txt" | tail -20 >&2
  exit 1
fi
/usr/bin/env python3 "$root/tools/png-check.py" "$shot" 16

if [ "${SMOKE_SKIP_WINDOW_TESTS:-}" != "1" ]; then
  echo "smoke-desktop: window tests"
  FLYINGCAR_WINDOW_TESTS=1 timeout 1200 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet test "$root/tests/Tests.csproj" --filter "Category=Window" -v quiet -nologo
fi
