#!/usr/bin/env bash
# Lists every static field and auto-property of app/ that can change after start-up, by kind:
#   singleton   a holder of the one instance of a type (Instance, manager, current, or the type itself)
#   seam        a delegate or a settable property that tests and hosts swap
#   event       a static event
#   public      a public or internal mutable field
#   other       any other mutable static (private fields, private setters, mutable collections)
# Not listed: constants, readonly fields and get-only properties of immutable values and of tables
# (arrays written once at their declaration), computed properties, and caches marked "// immutable cache: <why>" on the line above or at the line's end.
# Usage: scripts/statics.sh [--list] [--max N]   (--max fails when more than N remain)
set -euo pipefail
cd "$(dirname "$0")/.."
list=0; max=""
while [ $# -gt 0 ]; do
  case "$1" in
    --list) list=1 ;;
    --max) max="$2"; shift ;;
    *) echo "usage: scripts/statics.sh [--list] [--max N]" >&2; exit 2 ;;
  esac
  shift
done
files=$(find app -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort)
# shellcheck disable=SC2086
out=$(perl -e '
  my $mods = qr/(?:(?:public|internal|private|protected|new|volatile|unsafe|readonly|required)\s+)*/;
  my $mutableType = qr/^(?:List|Dictionary|HashSet|Queue|Stack|SortedDictionary|SortedSet|LinkedList|ConcurrentDictionary|ConcurrentQueue|ConcurrentBag|StringBuilder|Random)\b/;
  for my $f (@ARGV) {
    open my $h, "<", $f or die "$f: $!";
    my @lines = <$h>; close $h;
    my $type = "";
    for my $i (0..$#lines) {
      my $l = $lines[$i];
      $type = $1 if $l =~ /^\s*(?:\w+\s+)*(?:class|struct|record)\s+(\w+)/;
      next unless $l =~ /^\s*(?:\[[^\]]*\]\s*)*$mods\bstatic\s+$mods/;
      next if $l =~ /\bconst\b/;
      my $prev = $i > 0 ? $lines[$i-1] : "";
      next if $l =~ m{//\s*immutable cache:} || $prev =~ m{^\s*//\s*immutable cache:};
      (my $decl = $l) =~ s{//.*$}{};
      $decl =~ s/^\s*(?:\[[^\]]*\]\s*)*//;
      my $isEvent = $decl =~ /\bstatic\s+(?:\w+\s+)*event\b/;
      my ($t, $name, $rest);
      if ($isEvent) {
        ($name) = $decl =~ /\bevent\s+\S+\s+(\w+)/;
        print "event\t$f:" . ($i+1) . "\t$type.$name\n";
        next;
      }
      # type then name: generic and nullable types, tuples aside
      next unless $decl =~ /\bstatic\s+$mods((?:[\w.]+(?:<[^()]*?>)?(?:\[\])?\??))\s+(\w+)\s*(.*)$/;
      ($t, $name, $rest) = ($1, $2, $3);
      next if $t =~ /^(?:class|struct|record|interface|enum|void|partial|extern|operator|implicit|explicit)$/;
      next if $rest =~ /^[(<]/;            # a method
      next if $rest =~ /^=>/;              # computed
      my $readonly = $decl =~ /\breadonly\b/;
      my $prop = $rest =~ /^\{/;
      if ($prop) {
        next unless $rest =~ /^\{\s*(?:get;|init;)/;   # a property with bodies keeps no state of its own
        if ($rest !~ /\bset;/) { $readonly = 1; }
      } elsif ($rest eq "") {
        my $j = $i + 1;
        $j++ while $j <= $#lines && $lines[$j] =~ /^\s*$/;
        next if $j <= $#lines && $lines[$j] =~ /^\s*(?:\{|=>)/;   # a property with bodies
      } elsif ($rest !~ /^[;=,]/) {
        next;
      }
      my $pub = $decl =~ /^(?:public|internal)\b/ || $decl =~ /\b(?:public|internal)\s+static/;
      my $setPublic = $prop && $rest =~ /(?<!private )(?<!protected )\bset;/;
      my $delegate = $t =~ /^(?:Func|Action|Predicate|EventHandler)\b/;
      my $kind;
      if ($readonly && $t !~ $mutableType) { next; }
      if ($name =~ /^(?:instance|Instance|manager|Manager|current|Current|shared|Shared)$/ || ($t =~ /^\Q$type\E\??$/ && !$readonly)) { $kind = "singleton"; }
      elsif ($delegate || $setPublic) { $kind = "seam"; }
      elsif ($pub && !$prop && !$readonly) { $kind = "public"; }
      else { $kind = "other"; }
      print "$kind\t$f:" . ($i+1) . "\t$type.$name\n";
      # "static string? a, b;" declares two
      if (!$prop && $rest =~ /^((?:,\s*\w+\s*)+)[;=]/) {
        print "$kind\t$f:" . ($i+1) . "\t$type.$_\n" for ($1 =~ /(\w+)/g);
      }
    }
  }
' $files)
total=$(printf '%s' "$out" | grep -c . || true)
[ $list -eq 1 ] && [ -n "$out" ] && printf '%s\n' "$out"
for k in singleton seam event public other; do
  printf '%-10s %s\n' "$k" "$(printf '%s' "$out" | grep -c "^$k	" || true)"
done
echo "mutable statics in app/: $total"
if [ -n "$max" ] && [ "$total" -gt "$max" ]; then
  echo "more mutable statics than the $max allowed; hold new state in the app context (docs/architecture.md, \"State\")"
  exit 1
fi
