/*
 * Scans the Unicode code points through ICU and writes what it finds as four text tables. Main
 * loads ICU, opens a spoof checker for the confusables, closes it, and then runs the other three
 * writers, which do not need it. Each writer builds its file in memory and saves it at the end, so
 * a failure leaves its old file as it was, though tables written earlier in the run are already
 * replaced. ICU reports errors through a status number, which Check turns into an exception.
 */
using System.Globalization;
using System.Text;

namespace Vantor.UnicodeTables;

/// <summary>
/// Writes the tables the backend's name rules read, from the ICU library on this machine (Unicode's UTS #39 data
/// as ICU ships it): <c>dotnet run --project tools/UnicodeTables -- src/Vantor.Backend/Rules/Unicode</c>.
/// <list type="bullet">
/// <item><c>confusables.txt</c>: each code point that is its own canonical decomposition and whose confusable
/// skeleton differs from it, with that skeleton.</item>
/// <item><c>identifier-scripts.txt</c>: the code points of UTS #39's identifier profile (Identifier_Status=Allowed)
/// as ranges with their Script_Extensions, and the scripts' long names.</item>
/// <item><c>ignorable.txt</c>: the Default_Ignorable_Code_Point ranges (invisible, filler and variation characters).</item>
/// <item><c>casing.txt</c>: Unicode's simple upper- and lower-case mappings, for each code point that has one.</item>
/// </list>
/// </summary>
internal static unsafe class Program
{
    private const int MaxCodePoint = 0x10FFFF;
    private const int DefaultIgnorable = 5; // UCHAR_DEFAULT_IGNORABLE_CODE_POINT
    private const uint AnyCase = 8; // USPOOF_ANY_CASE, the only skeleton type left

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: UnicodeTables OUTPUT-FOLDER");
            return 2;
        }

        using var icu = Icu.Load();
        string source = $"ICU {icu.Version(icu.GetVersion)} (Unicode {icu.Version(icu.GetUnicodeVersion)})";
        Directory.CreateDirectory(args[0]);
        // Must be zero before the call: ICU functions return at once when the status they are
        // given already holds an error.
        int status = 0;
        nint spoof = icu.SpoofOpen(&status);
        Check(status, "uspoof_open");
        try
        {
            WriteConfusables(icu, spoof, source, Path.Join(args[0], "confusables.txt"));
        }
        finally
        {
            icu.SpoofClose(spoof);
        }

        WriteIdentifierScripts(icu, source, Path.Join(args[0], "identifier-scripts.txt"));
        WriteIgnorable(icu, source, Path.Join(args[0], "ignorable.txt"));
        WriteCasing(icu, source, Path.Join(args[0], "casing.txt"));
        Console.WriteLine($"Tables written from {source} to {args[0]}");
        return 0;
    }

    private static void WriteConfusables(Icu icu, nint spoof, string source, string path)
    {
        var lines = new StringBuilder();
        lines.Append(CultureInfo.InvariantCulture, $"# Confusable skeletons (UTS #39) of single code points, from {source}; made by tools/UnicodeTables.\n");
        lines.Append("# code point<TAB>skeleton code points; only code points that are their own NFD.\n");
        // One code point takes at most two UTF-16 units, so two chars hold any input.
        char* input = stackalloc char[2];
        char* output = stackalloc char[64];
        for (int cp = 0; cp <= MaxCodePoint; cp++)
        {
            // Surrogates are not characters by themselves, and ConvertFromUtf32 throws for them.
            if (cp is >= 0xD800 and <= 0xDFFF)
            {
                continue;
            }

            string text = char.ConvertFromUtf32(cp);
            // U+00E9, for example, decomposes to U+0065 U+0301 and is skipped, so a reader of the
            // table has to decompose text before looking it up.
            if (!IsOwnDecomposition(text))
            {
                continue;
            }

            text.CopyTo(new Span<char>(input, 2));
            int status = 0;
            // The length comes back in UTF-16 units, not code points. A skeleton longer than the
            // 64 units of the buffer sets an error status, so it stops the run instead of being
            // cut short.
            int length = icu.SpoofSkeleton(spoof, AnyCase, input, text.Length, output, 64, &status);
            Check(status, "uspoof_getSkeleton");
            string skeleton = new(output, 0, length);
            // Only differences are listed. Cyrillic U+0430 has the skeleton "a", so its line is
            // 0430, a tab and 0061.
            if (skeleton != text)
            {
                lines.Append(Hex(cp)).Append('\t').AppendJoin(' ', skeleton.EnumerateRunes().Select(r => Hex(r.Value))).Append('\n');
            }
        }

        File.WriteAllText(path, lines.ToString());
    }

    private static void WriteIdentifierScripts(Icu icu, string source, string path)
    {
        int status = 0;
        // The set belongs to ICU, so it is not closed here.
        nint allowed = icu.SpoofRecommendedSet(&status);
        Check(status, "uspoof_getRecommendedSet");
        var lines = new StringBuilder();
        lines.Append(CultureInfo.InvariantCulture, $"# UTS #39 identifier profile (Identifier_Status=Allowed) with Script_Extensions, from {source}; made by tools/UnicodeTables.\n");
        lines.Append("# first..last<TAB>scripts; lines \"= Code Name\" give the scripts' names.\n");
        // Kept sorted by ICU's script numbers, which gives the name lines at the end a stable
        // order.
        var used = new SortedSet<int>();
        int start = -1;
        string previous = "";
        int* scripts = stackalloc int[64];
        // Runs one step past the last code point, where nothing is allowed, so that a range still
        // open at 10FFFF is written too.
        for (int cp = 0; cp <= MaxCodePoint + 1; cp++)
        {
            // Stays empty for a code point outside the profile, which is how gaps between ranges
            // are told apart.
            string current = "";
            if (cp <= MaxCodePoint && icu.SetContains(allowed, cp) != 0)
            {
                status = 0;
                int count = icu.GetScriptExtensions(cp, scripts, 64, &status);
                Check(status, "uscript_getScriptExtensions");
                var codes = new List<string>(count);
                for (int i = 0; i < count; i++)
                {
                    used.Add(scripts[i]);
                    codes.Add(Icu.Text(icu.GetScriptShortName(scripts[i])));
                }

                // Neighbours are compared by this text, so the order has to be fixed for equal
                // sets of scripts to join into one range.
                codes.Sort(StringComparer.Ordinal);
                current = string.Join(' ', codes);
            }

            if (current != previous)
            {
                if (previous.Length > 0)
                {
                    lines.Append(Hex(start)).Append("..").Append(Hex(cp - 1)).Append('\t').Append(previous).Append('\n');
                }

                start = cp;
                previous = current;
            }
        }

        foreach (int script in used)
        {
            // ICU's long names join their words with underscores; the table has spaces. The short
            // code holds no space, so the first space after it separates the two.
            lines.Append("= ").Append(Icu.Text(icu.GetScriptShortName(script))).Append(' ').Append(Icu.Text(icu.GetScriptName(script)).Replace('_', ' ')).Append('\n');
        }

        File.WriteAllText(path, lines.ToString());
    }

    private static void WriteIgnorable(Icu icu, string source, string path)
    {
        var lines = new StringBuilder();
        lines.Append(CultureInfo.InvariantCulture, $"# Default_Ignorable_Code_Point, from {source}; made by tools/UnicodeTables.\n");
        // Below zero means that no range is open.
        int start = -1;
        // The extra step past the last code point counts as not ignorable and closes a range that
        // reaches the end. A single code point becomes a range of one, such as 00AD..00AD.
        for (int cp = 0; cp <= MaxCodePoint + 1; cp++)
        {
            bool ignorable = cp <= MaxCodePoint && icu.HasBinaryProperty(cp, DefaultIgnorable) != 0;
            if (ignorable && start < 0)
            {
                start = cp;
            }
            else if (!ignorable && start >= 0)
            {
                lines.Append(Hex(start)).Append("..").Append(Hex(cp - 1)).Append('\n');
                start = -1;
            }
        }

        File.WriteAllText(path, lines.ToString());
    }

    private static void WriteCasing(Icu icu, string source, string path)
    {
        var lines = new StringBuilder();
        lines.Append(CultureInfo.InvariantCulture, $"# Simple case mappings (UnicodeData), from {source}; made by tools/UnicodeTables.\n");
        lines.Append("# code point<TAB>upper case<TAB>lower case; only code points that one of them changes.\n");
        // Surrogates need no skipping here, since ICU takes plain numbers and maps them to
        // themselves.
        for (int cp = 0; cp <= MaxCodePoint; cp++)
        {
            int upper = icu.ToUpper(cp);
            int lower = icu.ToLower(cp);
            // Both mappings are written even if only one differs: the line for 0061 has 0041 and
            // then 0061 itself. U+01C5 differs from both, with 01C4 and 01C6.
            if (upper != cp || lower != cp)
            {
                lines.Append(Hex(cp)).Append('\t').Append(Hex(upper)).Append('\t').Append(Hex(lower)).Append('\n');
            }
        }

        File.WriteAllText(path, lines.ToString());
    }

    // .NET refuses to normalise noncharacters such as U+FFFE; a name never holds one, so they are left out.
    private static bool IsOwnDecomposition(string text)
    {
        try
        {
            return text.IsNormalized(NormalizationForm.FormD);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>
    /// At least four digits, more when needed: 0041, 1F600.
    /// </summary>
    private static string Hex(int cp) => cp.ToString("X4", CultureInfo.InvariantCulture);

    /// <summary>
    /// Belongs right after each call that takes a status, before its result is used.
    /// </summary>
    private static void Check(int status, string call)
    {
        // ICU's errors are above 0; warnings below.
        if (status > 0)
        {
            throw new InvalidOperationException($"{call} failed with ICU error {status}.");
        }
    }
}
