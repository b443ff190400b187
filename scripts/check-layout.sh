#!/usr/bin/env bash
# Checks the layout rules: each file's namespace is its folder, case aside (app/shell/dialogs -> Lumvex.App.Shell.Dialogs,
# tests/Lumvex.App.Tests/Shell/Dialogs -> Lumvex.App.Tests.Shell.Dialogs), and no two top-level types of app/ and
# engine/ share a name (partials aside).
set -euo pipefail
cd "$(dirname "$0")/.."
status=0
files=$(find app engine -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort)
# Assembly attributes stand outside any namespace.
tests=$(find tests -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' -not -name AssemblyInfo.cs | sort)
for f in $files $tests; do
  ns=$(sed -n -E 's/^namespace ([A-Za-z0-9_.]+);.*/\1/p' "$f" | head -n 1)
  want=$(dirname "$f" | sed -E 's#^app#Lumvex/App#; s#^engine#Lumvex/Engine#; s#^tests/##; s#/#.#g')
  if [ -z "$ns" ]; then
    echo "$f: no file-scoped namespace (want $want)"; status=1
  elif [ "${ns,,}" != "${want,,}" ]; then
    echo "$f: namespace $ns, folder says $want"; status=1
  fi
done
# Top-level declarations start at column 0 under a file-scoped namespace; generic arity is part of the name.
dups=$(for f in $files; do
  grep -E '^(public |internal |file )?((static|sealed|abstract|readonly|ref|unsafe|partial) )*(class|struct|record|interface|enum) ' "$f" \
    | grep -vE '(^| )partial ' \
    | sed -E 's/^.*(class|struct|record|interface|enum) (struct |class )?([A-Za-z0-9_]+)(<[^>]*>)?.*$/\3\4/' \
    | awk -v f="$f" '{ n = $0; a = 0; if (index(n, "<")) { a = gsub(/,/, ",", n) + 1; sub(/<.*/, "", n) } print n "`" a "\t" f }'
done | sort | awk -F'\t' '{ if ($1 == last) { print lastline; print } last = $1; lastline = $0 }' | sort -u)
if [ -n "$dups" ]; then
  echo "types declared more than once:"; echo "$dups" | sed 's/`0\t/\t/; s/^/  /'; status=1
fi
[ $status -eq 0 ] && echo "layout: namespaces match folders (tests too), type names are unique"
exit $status
