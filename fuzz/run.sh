#!/usr/bin/env bash
# Fuzzes the parsers that read outside input with afl-fuzz (AFL++) and SharpFuzz.
#
#   fuzz/run.sh [--seconds N] [--jobs J] [--timeout-ms T] [target...]
#
# Builds the harness (fuzz/Qmx.Fuzz.csproj), gives each target its own copy with the parser's
# assemblies instrumented, and runs afl-fuzz on it for N seconds (default 300) from the seed corpus
# in fuzz/corpus/<target>, J targets at a time (default 1). No target named: all of them.
# Findings go to fuzz/out/<target>/findings/default/{crashes,hangs}; the script exits 1 when any
# target has one and prints each file with the command that replays it.
set -euo pipefail
cd "$(dirname "$0")/.."

seconds=300
jobs=1
timeout_ms=5000
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) seconds=$2; shift 2 ;;
    --jobs) jobs=$2; shift 2 ;;
    --timeout-ms) timeout_ms=$2; shift 2 ;;
    -h|--help) sed -n '2,10p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "run.sh: unknown option $1 (see --help)" >&2; exit 2 ;;
    *) targets+=("$1"); shift ;;
  esac
done
for n in "$seconds" "$jobs" "$timeout_ms"; do
  [[ "$n" =~ ^[1-9][0-9]*$ ]] || { echo "run.sh: give whole numbers above 0 to --seconds, --jobs and --timeout-ms" >&2; exit 2; }
done
command -v afl-fuzz >/dev/null 2>&1 || { echo "run.sh: afl-fuzz is missing (Debian: apt-get install -y afl++)" >&2; exit 2; }

dotnet tool restore >/dev/null
dotnet build fuzz/Qmx.Fuzz.csproj -c Release -v q -nologo >/dev/null
built=fuzz/bin/Release/net10.0
harness() { dotnet "$built/Qmx.Fuzz.dll" "$@"; }
known=$(harness --list)
[ ${#targets[@]} -gt 0 ] || mapfile -t targets <<<"$known"
for t in "${targets[@]}"; do
  grep -qx -- "$t" <<<"$known" || { echo "run.sh: no target '$t' (known: $(echo $known))" >&2; exit 2; }
done

# What afl-fuzz needs in a container: no CPU governor to check, crashes not sent to a core
# handler, plain log lines instead of its screen, and a target (dotnet) that is not itself
# instrumented. A claimed length of gigabytes is to fail as OutOfMemory, not to be granted.
export AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_BIN_CHECK=1
export AFL_NO_AFFINITY=1 AFL_QUIET=1
export DOTNET_GCHeapHardLimit=0x40000000 DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

fuzz_one() {
  local t=$1 dir=fuzz/out/$1
  rm -rf "$dir"
  mkdir -p "$dir"
  cp -r "$built" "$dir/bin"
  local asm
  for asm in $(harness --instrumented "$t"); do
    dotnet sharpfuzz "$dir/bin/$asm" >>"$dir/instrument.log" 2>&1 || { echo "$t: instrumenting $asm failed (see $dir/instrument.log)"; return 1; }
  done
  # The targets' scratch files (a settings file, a guide) stay in the target's folder.
  mkdir -p "$dir/tmp"
  TMPDIR="$PWD/$dir/tmp" afl-fuzz -i "fuzz/corpus/$t" -o "$dir/findings" -t "$timeout_ms" -m none -V "$seconds" \
    -- dotnet "$dir/bin/Qmx.Fuzz.dll" "$t" >"$dir/afl.log" 2>&1 || { echo "$t: afl-fuzz stopped with an error:"; tail -n 15 "$dir/afl.log"; return 1; }
}

failed=0
running=0
for t in "${targets[@]}"; do
  echo "fuzzing $t for ${seconds}s"
  fuzz_one "$t" &
  running=$((running + 1))
  if [ "$running" -ge "$jobs" ]; then
    wait -n || failed=1
    running=$((running - 1))
  fi
done
while [ "$running" -gt 0 ]; do
  wait -n || failed=1
  running=$((running - 1))
done

for t in "${targets[@]}"; do
  stats=fuzz/out/$t/findings/default/fuzzer_stats
  [ -f "$stats" ] || { echo "$t: no statistics (afl-fuzz did not run)"; failed=1; continue; }
  stat() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }
  echo "$t: $(stat execs_done) runs in $(stat run_time)s, $(stat corpus_count) inputs kept, $(stat saved_crashes) crashes, $(stat saved_hangs) hangs"
  for kind in crashes hangs; do
    shown=0
    for f in fuzz/out/$t/findings/default/$kind/id*; do
      [ -e "$f" ] || continue
      failed=1
      shown=$((shown + 1))
      [ "$shown" -le 3 ] || continue
      echo "  $kind: $f"
      echo "    replay: DOTNET_GCHeapHardLimit=$DOTNET_GCHeapHardLimit dotnet $built/Qmx.Fuzz.dll $t '$f'"
    done
    [ "$shown" -le 3 ] || echo "  ... and $((shown - 3)) more in fuzz/out/$t/findings/default/$kind/"
  done
done
exit "$failed"
