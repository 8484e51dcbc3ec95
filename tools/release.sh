#!/usr/bin/env bash
# Builds the release packages for Linux (tar.gz and .deb), Windows (zip) and macOS (zip with an
# app bundle) into out/release/. Usage: tools/release.sh VERSION [--out FOLDER] [--only SYSTEM]...
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project tools/Downdraft.Release -c Release -- "$@"
