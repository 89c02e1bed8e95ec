#!/bin/sh
# Outside corpus of broken and valid inputs, run against the built programs (dotnet build first).
# run.sh [-k PATTERN] [-v] [-keep]; CORPUS_JOBS=N runs N cases at once (default 6).
set -e
cd "$(dirname "$0")/../.."
dotnet build src/Desktop -v q -nologo >/dev/null
dotnet build src/Tools -v q -nologo >/dev/null
exec python3 bench/corpus/corpus.py "$@"
