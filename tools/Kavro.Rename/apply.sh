#!/usr/bin/env bash
# Renames src/ to .NET names in one go, at the repo root of a clean tree:
#   tools/Kavro.Rename/apply.sh
# runs the tool (edits + split files + Directory.Build.props), moves the files with git, builds,
# and prints the names given by default (curate them in names.tsv and run again on a fresh tree).
set -euo pipefail
cd "$(git rev-parse --show-toplevel)"
tool=tools/Kavro.Rename
if [ -n "$(git status --porcelain -- src tests bench)" ]; then echo "apply.sh: src/, tests/ or bench/ has uncommitted changes; commit or stash them first" >&2; exit 1; fi
start=$(date +%s)
# The workspace needs restored projects to see which test and bench projects use src/.
dotnet restore Kavro.slnx -v q -nologo | grep -E "error" || true
dotnet build "$tool" -c Release -v q -nologo | grep -E 'error|warn' || true
dotnet "$tool/bin/Release/net10.0/Kavro.Rename.dll" "$PWD"
while IFS=$'\t' read -r from to; do
  [ -z "$from" ] && continue
  mkdir -p "$(dirname "$to")"
  if [ "${from,,}" = "${to,,}" ] && [ -e "$to" ] && [ "$from" != "$to" ]; then
    # Only the case differs and the file system folds case: go through a temporary name.
    git mv "$from" "$from.rename-tmp" && git mv "$from.rename-tmp" "$to"
  else
    git mv "$from" "$to"
  fi
done < "$tool/moves.txt"
# Folders left empty by the moves.
find src -type d -empty -not -path '*/obj/*' -not -path '*/bin/*' -delete
git add -A src tests bench Directory.Build.props
echo "apply.sh: tool and moves took $(( $(date +%s) - start )) s; building"
dotnet build -c Release --no-incremental -nologo -v q 2>&1 | grep -E ' error |Warn|Error|Elapsed' | sort -u | head -60
echo "apply.sh: done in $(( $(date +%s) - start )) s"
echo "apply.sh: names given by default (curate in $tool/names.tsv):"
grep -v '^#' "$tool/defaulted.tsv" | grep -vP '\t(parameter|local)$' | sed 's/^/  /'
echo "apply.sh: the report (collisions, skipped table entries, kept outside names): $tool/report.txt"
