/*
 * Chooses a font file for a list of families at a weight. Find takes the families in order, has
 * List ask fc-list for each one's files through Run, and lets Pick choose by weight; the known
 * paths are tried last. A null list means fc-list gave no usable answer and ends the family
 * search, while an empty one means only that this family has no suitable file.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Lumvex.Engine.Text;

/// <summary>A font file fontconfig (or a known path) offered for a family.</summary>
internal readonly record struct FontFileInfo(string Path, int Index, string Family, int Weight);

/// <summary>Finds installed font files through fontconfig, falling back to Debian's known paths.</summary>
internal static class FontDiscovery
{
    /// <summary>
    /// Weights on fontconfig's scale, not the 400 and 500 of CSS.
    /// </summary>
    internal const int Regular = 80, Medium = 100;

    /// <summary>Roman, normal-width, TrueType/OpenType files of the family; null when fontconfig is not installed.</summary>
    internal static List<FontFileInfo>? List(string family)
    {
        var output = Run("fc-list", "-f", "%{file}\t%{index}\t%{weight}\t%{slant}\t%{width}\n", family);
        if (output == null) return null;
        var found = new List<FontFileInfo>();
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            if (f.Length < 5 || !File.Exists(f[0])) continue;
            var ext = Path.GetExtension(f[0]).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf" or ".ttc")) continue;
            // Slant 0 is roman and width 100 is normal; a field without digits takes those values
            // and passes.
            if (FirstInt(f[3], 0) != 0 || FirstInt(f[4], 100) != 100) continue;
            found.Add(new FontFileInfo(f[0], FirstInt(f[1], 0), family, FirstInt(f[2], Regular)));
        }
        return found;
    }

    /// <summary>The family's file nearest the weight; a medium request never settles for a lighter face than another on offer.</summary>
    internal static FontFileInfo? Pick(IReadOnlyList<FontFileInfo> files, int weight)
    {
        if (files.Count == 0) return null;
        if (weight > Regular)
        {
            // For weight 100, files of 80 and 200 give the 200; with only 50 and 80 the heaviest,
            // 80, is taken.
            var heavier = files.Where(f => f.Weight >= weight).OrderBy(f => f.Weight).ToList();
            if (heavier.Count > 0) return heavier[0];
            return files.OrderByDescending(f => f.Weight).First();
        }
        // At equal distance the lighter file wins: 75 over 85 for a request of 80.
        return files.OrderBy(f => Math.Abs(f.Weight - weight)).ThenBy(f => f.Weight).First();
    }

    /// <summary>First family in the list that fontconfig knows at the weight, else the first known path that exists.</summary>
    internal static FontFileInfo? Find(IEnumerable<string> families, int weight, IEnumerable<(string Path, string Family)> knownPaths,
        Dictionary<string, List<FontFileInfo>?>? seen = null)
    {
        foreach (var family in families)
        {
            List<FontFileInfo>? files;
            if (seen == null || !seen.TryGetValue(family, out files))
            {
                files = List(family);
                // A null is kept too, so later calls sharing the dictionary do not start the
                // program again for this family.
                if (seen != null) seen[family] = files;
            }
            if (files == null) break;
            var pick = Pick(files, weight);
            if (pick != null) return pick;
        }
        // Here the index is unknown (-1), and the weight is the one asked for, not read from the
        // file.
        foreach (var (path, family) in knownPaths)
            if (File.Exists(path)) return new FontFileInfo(path, -1, family, weight);
        return null;
    }

    /// <summary>
    /// Takes the first run of digits, so a range such as "[100 900]" gives 100; no digits, or a
    /// value too big for an int, gives the fallback.
    /// </summary>
    static int FirstInt(string s, int fallback)
    {
        int i = 0;
        while (i < s.Length && !char.IsAsciiDigit(s[i])) i++;
        int j = i;
        while (j < s.Length && char.IsAsciiDigit(s[j])) j++;
        return j > i && int.TryParse(s.AsSpan(i, j - i), NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    static string? Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Stderr is drained in the background, since a full pipe would block the child while
            // ReadToEnd waits for its output.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? text : null;
        }
        catch (Win32Exception)
        {
            return null;
        }
    }
}
