#!/usr/bin/env bash
# Builds Vitaro.app for Apple silicon Macs; runs on macOS and on Linux.
#   packaging/macos/build-app.sh [BUILD]   lay out Vitaro.app beside the osx-arm64 single-file
#                                          build BUILD (default: publish one to artifacts/osx-arm64)
# The bundle: Vitaro.app/Contents/Info.plist, MacOS/Vitaro (the build), Resources/Vitaro.icns.
# The app writes the layout itself, built for this machine (a macOS build cannot run on Linux).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"

build="${1:-}"
if [ -z "$build" ]; then
  build="$repo/artifacts/osx-arm64/Vitaro"
  dotnet publish "$repo/src/Vitaro" -p:PublishProfile=osx-arm64 -nologo -v q
fi
[ -f "$build" ] || { echo "build-app: no Vitaro build at $build" >&2; exit 1; }

bundle=$(dotnet run --project "$repo/src/Vitaro" -c Release --no-launch-profile -- --write-app-bundle "$build")
echo "Vitaro.app written: $bundle"
case "$(uname -s)" in
  Darwin) codesign --force --sign - "$bundle" && echo "signed ad hoc" ;;
  *) echo "On the Mac: codesign --force --sign - Vitaro.app (after copying it there), then move it to /Applications." ;;
esac
