#!/usr/bin/env bash
# Writes the screen index of docs/architecture.md from the screen keys in app/: each screen's name, the class that
# binds its key and that class's file, the test files that use the class or name the screen, and the stories that
# reach it: a wait-screen step for it, a step waiting for a log line the screen's class writes (or one that starts
# with the name), or the name in double quotes.
# With --check it writes nothing and fails when the checked-in index differs from what it would write, when a name
# is declared twice, or when a shared key (app/shell/screens/ScreenKeys.cs) is bound by no class or by more than one.
set -euo pipefail
cd "$(dirname "$0")/.."
doc=docs/architecture.md
catalogues="app/shell/screens/ScreenKeys.cs app/shared/RecordScreens.cs"
begin='<!-- screen index: written by scripts/screen-index.sh, do not edit by hand -->'
end='<!-- end of the screen index -->'
status=0

files=$(find app -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort)
# name <TAB> class <TAB> file, from "static readonly ScreenKey... Field = new("Name")" (a line may declare two) and
# "static readonly ScreenKey... Key = ScreenKeys.Field"; the class is the nearest one declared above the key.
keys=$(for f in $files; do
  awk -v f="$f" -v catalogues="$catalogues" '
    /^[^\/]*(class|struct|record) [A-Za-z0-9_]+/ {
      match($0, /(class|struct|record) [A-Za-z0-9_]+/); split(substr($0, RSTART, RLENGTH), w, " "); cls = w[2]
    }
    /static readonly ScreenKey/ {
      line = $0
      if (match(line, /= (ScreenKeys|RecordScreens)\.[A-Za-z0-9_]+/)) { b = substr(line, RSTART, RLENGTH); sub(/^.*\./, "", b); print "bind\t" b "\t" cls "\t" f; next }
      while (match(line, /[A-Za-z0-9_]+ = new\("[^"]+"\)/)) {
        d = substr(line, RSTART, RLENGTH); line = substr(line, RSTART + RLENGTH)
        field = d; sub(/ = .*/, "", field)
        name = d; sub(/^[^"]*"/, "", name); sub(/".*$/, "", name)
        print (index(" " catalogues " ", " " f " ") ? "shared\t" field "\t" name : "local\t" name "\t" cls "\t" f)
      }
    }' "$f"
done)

shared=$(printf '%s\n' "$keys" | awk -F'\t' '
  $1 == "shared" { name[$2] = $3 }
  $1 == "bind" { n[$2]++; cls[$2] = $3; file[$2] = $4 }
  END {
    for (k in name) {
      if (n[k] == 0) print "error\tScreenKeys." k " (\"" name[k] "\") is bound by no screen class"
      else if (n[k] > 1) print "error\tScreenKeys." k " (\"" name[k] "\") is bound by " n[k] " classes"
      else print name[k] "\t" cls[k] "\t" file[k]
    }
    for (k in n) if (!(k in name)) print "error\tScreenKeys." k " is bound but not declared"
  }')
errors=$(printf '%s\n' "$shared" | awk -F'\t' '$1 == "error" { print $2 }')
if [ -n "$errors" ]; then printf '%s\n' "$errors" >&2; status=1; fi
screens=$( {
  printf '%s\n' "$keys" | awk -F'\t' '$1 == "local" { print $2 "\t" $3 "\t" $4 }'
  printf '%s\n' "$shared" | awk -F'\t' '$1 != "error" && $1 != ""'
} | sort -t$'\t' -k3,3 -k1,1)

twice=$(printf '%s\n' "$screens" | cut -f1 | sort | uniq -d)
if [ -n "$twice" ]; then
  echo "screen names declared more than once:" >&2; printf '  %s\n' $twice >&2; status=1
fi

tests=$(find tests -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort)
stories=$(find tests/stories -name '*.story' | sort)
# class <TAB> the fixed start of a log line it writes (six characters at least), per top-level class of each file.
logs=$(for f in $files; do
  awk '
    /^(public |internal |file )?((static|sealed|abstract|partial) )*(class|struct|record) [A-Za-z0-9_]+/ {
      match($0, /(class|struct|record) [A-Za-z0-9_]+/); split(substr($0, RSTART, RLENGTH), w, " "); cls = w[2]
    }
    cls != "" && match($0, /Log\.(Info|Warning)\(\$?"[^"{]+/) {
      t = substr($0, RSTART, RLENGTH); sub(/^[^"]*"/, "", t)
      if (length(t) >= 6) print cls "\t" t
    }' "$f"
done | sort -u)
# story <TAB> the text a wait-log step waits for.
waits=$(for s in $stories; do sed -n -E "s/^wait-log (.+)$/$(basename "$s" .story)\t\1/p" "$s"; done)
# story <TAB> the screen a wait-screen step waits for (quotes aside).
shown=$(for s in $stories; do sed -n -E "s/^wait-screen \"?([^\"]+)\"?[[:space:]]*$/$(basename "$s" .story)\t\1/p" "$s"; done)

index=$(
  echo "$begin"
  echo
  echo "| screen | class | class file | tests | stories |"
  echo "|---|---|---|---|---|"
  printf '%s\n' "$screens" | while IFS=$'\t' read -r name cls file; do
    [ -n "$name" ] || continue
    t=$(grep -lwF -e "$cls" -e "\"$name\"" $tests 2>/dev/null | sed 's#^tests/Lumvex\.App\.Tests/##; s#^tests/##' | paste -sd, - | sed 's/,/, /g')
    s=$( {
      grep -lF -e "\"$name\"" $stories 2>/dev/null | xargs -r -n1 basename | sed 's/\.story$//'
      printf '%s\n' "$shown" | awk -F'\t' -v n="$name" '$2 == n { print $1 }'
      { printf '%s\n' "$logs" | awk -F'\t' -v c="$cls" '$1 == c { print $2 }'; echo "$name"; } |
        awk -F'\t' 'NR == FNR { if ($0 != "") p[$0] = 1; next }
          { for (x in p) if (index($2, x) == 1 || index(x, $2) == 1) { print $1; break } }' - <(printf '%s\n' "$waits")
    } | sort -u | paste -sd, - | sed 's/,/, /g')
    echo "| \"$name\" | \`$cls\` | $file | ${t:-—} | ${s:-—} |"
  done
  echo
  echo "$end"
)

if ! grep -qxF "$begin" "$doc" || ! grep -qxF "$end" "$doc"; then
  echo "$doc: no screen index between \"$begin\" and \"$end\"" >&2; exit 1
fi
current=$(awk -v b="$begin" -v e="$end" '$0 == b { on = 1 } on { print } $0 == e { on = 0 }' "$doc")

if [ "${1:-}" = "--check" ]; then
  if [ "$current" != "$index" ]; then
    echo "$doc: the screen index is stale; run bash scripts/screen-index.sh" >&2
    diff <(printf '%s\n' "$current") <(printf '%s\n' "$index") >&2 || true
    status=1
  fi
  [ $status -eq 0 ] && echo "screen index: $(printf '%s\n' "$screens" | grep -c .) screens, as checked in"
  exit $status
fi

new=$(mktemp)
trap 'rm -f "$new" "$new.idx"' EXIT
printf '%s\n' "$index" > "$new.idx"
awk -v b="$begin" -v e="$end" -v idx="$new.idx" '
  $0 == b { while ((getline l < idx) > 0) print l; skip = 1; next }
  $0 == e { skip = 0; next }
  !skip { print }' "$doc" > "$new"
cat "$new" > "$doc"
echo "screen index: $(printf '%s\n' "$screens" | grep -c .) screens written to $doc"
exit $status
