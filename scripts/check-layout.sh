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
# Dependencies run one way: engine <- app/kit <- app/shell <- app/service <- app/shared <- the feature folders
# (accounts, avatar, worlds, outfit, social, conversation, economy), and a feature reaches another only through a
# screen name or an interface in shell or shared. app/demos, app/tools and the files at app/'s top (App, AppBoot, Program ...) wire everything and may
# reach every layer. A reference is a `using`, a fully qualified name, or a name qualified from Lumvex.App
# (`Shell.Text.StringManager`, `Economy.PurchaseManager`: a folder or a type of that layer after the dot);
# comments and strings aside. The types at app/'s top are in every namespace's scope without any of these, so they
# are not seen here.
rule="engine <- kit <- shell <- service <- shared <- features (accounts avatar worlds outfit social conversation economy); features never reach each other; demos, tools and app/'s top reach all"
# "layer Name" for every folder and top-level type of each layer, to tell `Shell.Text.X` from a member `Service.Log`.
names=$( (find app -mindepth 2 -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' \
    | awk -F/ '{ for (i = 3; i < NF; i++) print $2 " " $i }'
  grep -oE '^(public |internal |file )?((static|sealed|abstract|readonly|ref|unsafe|partial) )*(class|struct|record|interface|enum) (struct |class )?[A-Za-z0-9_]+' \
      $(find app -mindepth 2 -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*') \
    | awk '{ split($1, p, "/"); print p[2] " " $NF }') | sort -u)
wrong=$(echo "$names" | awk '
    FNR == NR { has[$1 " " tolower($2)] = 1; next }
    FNR == 1 {
      f = FILENAME
      n = split(f, a, "/")
      from = a[1] == "engine" ? "engine" : n == 2 ? "top" : a[2]
    }
    BEGIN {
      rank["kit"] = 1; rank["shell"] = 2; rank["service"] = 3; rank["shared"] = 3.5; rank["top"] = 5; rank["demos"] = 5; rank["tools"] = 5
      split("accounts avatar worlds outfit social conversation economy", fs, " ")
      for (i in fs) rank[fs[i]] = 4
    }
    /^[ \t]*namespace / { next }
    {
      line = " " $0
      sub(/\/\/.*/, "", line)
      gsub(/"([^"\\]|\\.)*"/, "\"\"", line)
      while (match(line, /Lumvex\.App\.[A-Za-z]+|[^.A-Za-z0-9_](Kit|Shell|Service|Shared|Accounts|Avatar|Worlds|Outfit|Social|Conversation|Economy|Demos|Tools)\.[A-Za-z0-9_]+/)) {
        name = substr(line, RSTART, RLENGTH)
        line = substr(line, RSTART + RLENGTH)
        full = name ~ /^Lumvex/
        if (!full) name = substr(name, 2)
        else name = substr(name, 12)
        split(name, part, ".")
        to = tolower(part[1])
        if (!(to in rank) || !full && !((to " " tolower(part[2])) in has)) continue
        if (from == "engine") why = "engine/ knows nothing of the app"
        else if (rank[from] < rank[to]) why = from " sits below " to
        else if (rank[from] == 4 && rank[to] == 4 && from != to) why = "a feature reaches another only through shell or shared"
        else continue
        print f ":" FNR "\t" to "\t" (full ? "Lumvex.App." : "") name "\t" why
      }
    }' - $files)
if [ -n "$wrong" ]; then
  echo "references that point the wrong way ($rule):"
  echo "$wrong" | awk -F'\t' '{ print "  " $1 ": " $3 " (" $4 ")" }'
  status=1
fi
[ $status -eq 0 ] && echo "layout: namespaces match folders (tests too), type names are unique, dependencies run one way"
exit $status
