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
# screen name or an interface in shell or shared. app/demos, app/tools and the files at app/'s top (App, AppBoot,
# Program ...) are the entry project, which wires everything. Each layer is a project of its own, so the compiler
# refuses a wrong-way name in code; this checks what it cannot see: that the projects reference the way the layers
# run (and every folder of app/ is a layer's or the entry's), that no string names a type of a layer above
# ("Lumvex.App.Economy.PurchaseManager" handed to a type lookup) and that no string of a layer opens a template a
# layer above registers by its path ("Dialog/DialogCloset"). Screen names are how the layers reach up, so they pass.
rule="engine <- kit <- shell <- service <- shared <- features (accounts avatar worlds outfit social conversation economy); features never reach each other; demos, tools and app/'s top reach all"
wrong=$(perl -e '
  my %rank = (engine => 0, kit => 1, shell => 2, service => 3, shared => 3.5, top => 5, demos => 5, tools => 5);
  my @features = qw(accounts avatar worlds outfit social conversation economy);
  $rank{$_} = 4 for @features;
  my %project = map { $_ => "Lumvex.App." . ucfirst($_) } grep { $rank{$_} > 0 && $rank{$_} < 5 } keys %rank;
  my @out;
  # Why a reference from one layer to another points the wrong way, or "" when it does not.
  sub why {
    my ($from, $to) = @_;
    return "engine/ knows nothing of the app" if $from eq "engine";
    return "$from sits below $to" if $rank{$from} < $rank{$to};
    return "a feature reaches another only through shell or shared" if $rank{$from} == 4 && $rank{$to} == 4 && $from ne $to;
    return "";
  }
  sub layer_of { my ($f) = @_; return "engine" if $f =~ m{^engine/}; my @p = split m{/}, $f; return @p == 2 ? "top" : $p[1]; }

  # The projects: each layer its own, referencing only layers below it; the entry leaves every layer out.
  opendir my $d, "app" or die; my @dirs = sort grep { -d "app/$_" && !/^(bin|obj|\.)/ } readdir $d; closedir $d;
  for my $dir (@dirs) {
    next if $dir eq "demos" || $dir eq "tools";
    if (!exists $project{$dir}) { push @out, "app/$dir\t\tis no layer: add its project and its place in the rule, or move it into one"; next; }
    my $proj = "app/$dir/$project{$dir}.csproj";
    if (!-f $proj) { push @out, "app/$dir\t\thas no project of its own ($proj), so its files would build into the entry"; next; }
  }
  my %entryRemoves;
  for my $proj ("app/Lumvex.App.csproj", map { "app/$_/$project{$_}.csproj" } grep { -f "app/$_/$project{$_}.csproj" } sort keys %project) {
    my $from = $proj eq "app/Lumvex.App.csproj" ? "top" : (split m{/}, $proj)[1];
    open my $h, "<", $proj or die "$proj: $!";
    my $n = 0;
    while (my $line = <$h>) {
      $n++;
      if ($from eq "top" && $line =~ /<Compile Remove="([^"]*)"/) { $entryRemoves{$_} = 1 for map { s{/\*\*$}{}r } split /;/, $1; }
      while ($line =~ /<ProjectReference Include="([^"]+)"/g) {
        my $ref = $1;
        my $to = $ref =~ m{(^|/)engine/} ? "engine" : $ref =~ m{(?:^|\.\./|^)([a-z]+)/Lumvex\.App\.[A-Za-z]+\.csproj$} ? $1 : next;
        my $w = why($from, $to);
        push @out, "$proj:$n\t$to\tProjectReference $ref\t$w" if $w;
      }
    }
    close $h;
  }
  for my $dir (sort keys %project) {
    push @out, "app/Lumvex.App.csproj\t$dir\tCompile Remove lacks $dir/**\tthe layer would build twice, once into the entry"
      if -d "app/$dir" && !$entryRemoves{$dir};
  }

  # The strings of each file, comments aside: [line, text, what stands before it on the line].
  sub strings {
    my ($f) = @_;
    open my $h, "<", $f or die "$f: $!";
    my @s; my $n = 0;
    while (my $line = <$h>) {
      $n++;
      my $before = "";
      while (length $line) {
        if ($line =~ s{^([^"/\@]+)}{}) { $before .= $1; next }
        if ($line =~ s{^//.*}{}s) { last }
        if ($line =~ s{^\@"((?:[^"]|"")*)"}{}) { push @s, [$n, $1, $before]; $before .= "\"\""; next }
        if ($line =~ s{^"((?:[^"\\]|\\.)*)"}{}) { push @s, [$n, $1, $before]; $before .= "\"\""; next }
        $line =~ s{^(.)}{}s; $before .= $1;
      }
    }
    close $h;
    return @s;
  }
  # A string names a template when a template call takes it or a path constant holds it.
  sub template_use { my ($before) = @_; return $before =~ /(?:\bTemplates\.(?:Has|Replace|Register)|\bInstantiate|\bTryInstantiate|\bMake\.From)(?:<[^<>]*>)?\(\s*$/ || $before =~ /\b[A-Za-z]*(?:Path|Template)\s*=>?\s*$/; }
  my @files = @ARGV;
  my %strs = map { $_ => [strings($_)] } @files;
  # Who registers each template path: of the layers that name it as a template, the highest.
  my %templateOf;
  for my $f (@files) {
    next if $f =~ m{^engine/};
    my $layer = layer_of($f);
    for my $s (@{$strs{$f}}) {
      my ($n, $text, $before) = @$s;
      next unless template_use($before);
      $templateOf{$text} = [$layer, "$f:$n"] if !$templateOf{$text} || $rank{$layer} > $rank{$templateOf{$text}[0]};
    }
  }
  for my $f (@files) {
    my $from = layer_of($f);
    for my $s (@{$strs{$f}}) {
      my ($n, $text, $before) = @$s;
      my %named;
      while ($text =~ /\bLumvex\.App\.([A-Z][A-Za-z]*)/g) {
        my $to = lc $1;
        next unless exists $rank{$to} && $to ne "top" && !$named{$to}++;
        my $w = why($from, $to);
        push @out, "$f:$n\t$to\t\"$text\" (a type named in a string)\t$w" if $w;
      }
      my $t = $templateOf{$text};
      next unless $t && template_use($before);
      my ($to, $where) = @$t;
      my $w = why($from, $to);
      push @out, "$f:$n\t$to\t\"$text\" (a template of $where opened by name)\t$w" if $w;
    }
  }
  print "$_\n" for @out;
' $files)
if [ -n "$wrong" ]; then
  echo "references that point the wrong way ($rule):"
  echo "$wrong" | awk -F'\t' '{ print "  " $1 ": " $3 (length($4) ? " (" $4 ")" : "") }'
  status=1
fi
[ $status -eq 0 ] && echo "layout: namespaces match folders (tests too), type names are unique, dependencies run one way"
exit $status
