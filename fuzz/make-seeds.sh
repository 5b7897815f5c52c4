#!/usr/bin/env bash
# Writes fuzz/corpus/ afresh from the project's own writers: builds the sample content with the
# Bundler (and a signed guide), keeps two short headless sessions with the client's recorder, and
# lets the harness write the rest. The corpus is committed; run this when a format changes.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build tools/Bundler -c Release -v q -nologo >/dev/null
bundler=tools/Bundler/bin/Release/net10.0/Qmx.Bundler.dll
dotnet "$bundler" --settings src/Client/qmx-settings.json build --quiet tests/SampleContent "$work/out"
dotnet "$bundler" keygen "$work/key" >/dev/null
dotnet "$bundler" guide "$work/out" --version 1.0.1 --sign-key "$work/key" >/dev/null

dotnet build src/Client -c Release -v q -nologo >/dev/null
for frames in 30 90; do
  dotnet run --project src/Client -c Release --no-build -- --headless --frames "$frames" \
    --record "$work/session$frames.qrec" --data "$work/data$frames" >/dev/null
done

dotnet build fuzz/Qmx.Fuzz.csproj -c Release -v q -nologo >/dev/null
rm -rf fuzz/corpus
dotnet fuzz/bin/Release/net10.0/Qmx.Fuzz.dll --make-seeds fuzz/corpus . "$work/out" "$work"/session*.qrec
find fuzz/corpus -type f | sort | xargs ls -l | awk '{print $5, $9}'
