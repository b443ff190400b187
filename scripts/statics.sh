#!/usr/bin/env bash
# Lists, for app/ and for engine/, every static field and auto-property that can change after start-up, by kind:
#   singleton   a holder of the one instance of a type (Instance, manager, current, or the type itself)
#   seam        a delegate or a settable property that tests and hosts swap
#   event       a static event
#   public      a public or internal mutable field
#   other       any other mutable static (private fields, private setters, mutable collections)
# and, as a kind of its own, the static properties that forward to per-engine state (a body reading AppState.Current,
# AppState.Reading, AppState.Existing, Engine.Current or Engine.CurrentOrNull, or another static member that does):
#   forwarding  a thread-bound lookup behind what reads like a plain static
# Not listed: constants, readonly fields and get-only properties of immutable values and of tables
# (arrays written once at their declaration), computed properties that forward nothing, and caches marked
# "// immutable cache: <why>" on the line above or at the line's end.
# engine/ is the platform layer and is bound by no ceiling: its static names (Time, Log, Device, Resources, Tween ...)
# forward to the calling frame thread's engine by design, so code with no engine in hand still reaches its own, and
# its mutable statics are the process's own (the thread's engine, the one window and audio device, scratch lists of
# one frame thread); --list names each with the comment above it.
# Usage: scripts/statics.sh [--list] [--max N] [--max-forwarding N]
#   --max N             fails when app/ holds more than N mutable statics
#   --max-forwarding N  fails when app/ holds more than N forwarding properties (the figure may only go down)
set -euo pipefail
cd "$(dirname "$0")/.."
list=0; max=""; maxfwd=""
while [ $# -gt 0 ]; do
  case "$1" in
    --list) list=1 ;;
    --max) max="$2"; shift ;;
    --max-forwarding) maxfwd="$2"; shift ;;
    *) echo "usage: scripts/statics.sh [--list] [--max N] [--max-forwarding N]" >&2; exit 2 ;;
  esac
  shift
done
mutable='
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
'
forwarding='# Static properties whose body reaches per-engine state: directly (the thread engine or app state) or through
# another static member that does. Prints "forwarding<TAB>file:line<TAB>Type.Name<TAB>why" per property.
my $direct = qr/\b(?:AppState\.(?:Current|Reading|Existing)|Engine\.(?:Current|CurrentOrNull))\b/;
my (%body, %isProp, %where, %why, @order);
for my $f (@ARGV) {
  open my $h, "<", $f or die "$f: $!";
  my @lines = <$h>; close $h;
  my @types;   # [indent, name] of the types around the line
  for (my $i = 0; $i <= $#lines; $i++) {
    my $l = $lines[$i];
    my $indent = length(($l =~ /^(\s*)/)[0]);
    if ($l =~ /^\s*(?:[\w\[\]]+\s+)*(?:class|struct|record|interface)\s+(\w+)/) {
      pop @types while @types && $types[-1][0] >= $indent;
      push @types, [$indent, $1];
      next;
    }
    next if $l =~ m{^\s*(?:$|\{|//|#)};
    pop @types while @types && $types[-1][0] >= $indent;
    my $type = @types ? $types[-1][1] : "";
    next unless $l =~ /^\s*(?:\[[^\]]*\]\s*)*(?:(?:public|internal|private|protected|new|unsafe|override|extern)\s+)*static\s+(?!class\b|readonly\b|event\b|extern\b|operator\b|implicit\b|explicit\b)/;
    (my $decl = $l) =~ s{//.*$}{};
    next unless $decl =~ /\bstatic\s+(?:(?:unsafe|new)\s+)*[\w.]+(?:<[^()]*?>)?(?:\[\])?\??\s+(\w+)\s*(?:<[^>]*>)?\s*(\(|=>|\{|$)/;
    my ($name, $what) = ($1, $2);
    my $prop = $what ne "(";
    # Gather the member text: to the ";" of an expression body, or to the brace closing a block body.
    my ($text, $depth, $open, $j) = ("", 0, 0, $i);
    for (; $j <= $#lines; $j++) {
      (my $t = $lines[$j]) =~ s{//.*$}{};
      $t =~ s/"(?:[^"\\]|\\.)*"//g;
      $text .= $t;
      for my $c (split //, $t) {
        if ($c eq "{") { $depth++; $open = 1; }
        elsif ($c eq "}") { $depth--; }
      }
      last if $open && $depth <= 0;
      last if !$open && $text =~ /=>[^;]*;\s*$/s && $depth == 0;
      last if !$open && $j > $i && $text !~ /=>/ && $t =~ /;\s*$/;   # a declaration without a body
      last if $j - $i > 400;
    }
    next unless $text =~ /=>|\{/;
    next if $prop && $text =~ /^[^=]*=[^>]/ && $text !~ /=>|\{\s*get/;   # a field with an initializer
    my $key = "$type.$name";
    $body{$key} .= $text;
    if ($prop && !exists $isProp{$key}) { $isProp{$key} = 1; $where{$key} = "$f:" . ($i+1); push @order, $key; }
    $isProp{$key} //= 0;
    # The why: the comment just above (a summary or a plain line).
    my $k = $i - 1; my @c;
    $k-- while $k >= 0 && $lines[$k] =~ /^\s*\[/;
    while ($k >= 0 && $lines[$k] =~ m{^\s*//}) { unshift @c, $lines[$k]; $k--; }
    my $w = join " ", @c; $w =~ s{</?summary>|///?|<[^>]+>}{}g; $w =~ s/\s+/ /g; $w =~ s/^\s+|\s+$//g;
    $why{$key} //= $w;
    $i = $j if $j > $i && !$prop;   # the lines of a method hold no members of its own
  }
}
my %fwd;
for my $k (keys %body) { $fwd{$k} = 1 if $body{$k} =~ $direct; }
my $changed = 1;
while ($changed) {
  $changed = 0;
  for my $k (keys %body) {
    next if $fwd{$k};
    my ($t) = $k =~ /^(\w*)\./;
    for my $o (keys %fwd) {
      my ($ot, $on) = $o =~ /^(\w*)\.(\w+)$/;
      if ($body{$k} =~ /\b\Q$ot\E\.\Q$on\E\b/ || ($ot eq $t && $body{$k} =~ /(?<![.\w])\Q$on\E\b/)) { $fwd{$k} = 1; $changed = 1; last; }
    }
  }
}
for my $k (@order) { print "forwarding\t$where{$k}\t$k\t$why{$k}\n" if $fwd{$k} && $isProp{$k}; }
'
status=0
for dir in app engine; do
  files=$(find "$dir" -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' | sort)
  # shellcheck disable=SC2086
  out=$(perl -e "$mutable" $files)
  # shellcheck disable=SC2086
  fwd=$(perl -e "$forwarding" $files)
  total=$(printf '%s' "$out" | grep -c . || true)
  nfwd=$(printf '%s' "$fwd" | grep -c . || true)
  echo "$dir/:"
  if [ $list -eq 1 ]; then
    [ -n "$out" ] && printf '%s\n' "$out"
    [ -n "$fwd" ] && printf '%s\n' "$fwd"
  fi
  for k in singleton seam event public other forwarding; do
    n=$( { printf '%s\n' "$out"; printf '%s\n' "$fwd"; } | grep -c "^$k	" || true)
    printf '  %-10s %s\n' "$k" "$n"
  done
  echo "mutable statics in $dir/: $total"
  echo "forwarding properties in $dir/: $nfwd"
  if [ "$dir" = app ]; then
    if [ -n "$max" ] && [ "$total" -gt "$max" ]; then
      echo "more mutable statics than the $max allowed; hold new state in the app context (docs/architecture.md, \"State\")"
      status=1
    fi
    if [ -n "$maxfwd" ] && [ "$nfwd" -gt "$maxfwd" ]; then
      echo "more forwarding properties than the $maxfwd allowed; hand the state down (the component's Engine) instead"
      status=1
    fi
  fi
done
exit $status
