#!/usr/bin/env bash
# Puts src/ and Directory.Build.props back as the last commit has them, to run apply.sh again while curating.
set -euo pipefail
cd "$(git rev-parse --show-toplevel)"
git reset -q -- src tests bench Directory.Build.props
git checkout -- src tests bench Directory.Build.props
git clean -fdq -- src tests bench
find src -type d -empty -not -path '*/obj/*' -not -path '*/bin/*' -delete
