using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Text;

namespace Broodmoon.Content.Fonts;

/// <summary>
/// Finds every text the game can show, so the window's font atlases hold exactly the characters
/// needed (a full CJK set at every size would be far too big). The texts are the string literals
/// compiled into the game's assemblies: whatever a behaviour writes, says or logs is one of them.
/// </summary>
public static class GameTexts
{
    /// <summary>The full-width punctuation Chinese texts use (kept in step with tools/font/charset.py).</summary>
    public const string FullWidthPunctuation = "（）“”！，。：；？、《》…—·【】「」『』～";

    /// <summary>Every string literal and string constant of the assemblies.</summary>
    public static IReadOnlyList<string> Literals(params Assembly[] assemblies)
    {
        var texts = new List<string>();
        foreach (var assembly in assemblies) AddLiterals(assembly, texts);
        return texts;
    }

    /// <summary>
    /// The code points the font must carry for these texts: printable ASCII (numbers, Latin,
    /// the "%" and ">:)" of the interface), the full-width punctuation, and every printable
    /// character of the texts. Sorted, without duplicates.
    /// </summary>
    public static int[] CollectCodepoints(IEnumerable<string> texts)
    {
        var set = new HashSet<int>();
        for (var c = 0x20; c < 0x7F; c++) set.Add(c);
        foreach (var c in FullWidthPunctuation) set.Add(c);
        foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
                if (IsDrawn(rune)) set.Add(rune.Value);
        var result = set.ToArray();
        Array.Sort(result);
        return result;
    }

    /// <summary>False for what a font never draws: line breaks, tabs, format marks, lone surrogates.</summary>
    public static bool IsDrawn(Rune rune) => Rune.GetUnicodeCategory(rune) switch
    {
        System.Globalization.UnicodeCategory.Control => false,
        System.Globalization.UnicodeCategory.Format => false,
        System.Globalization.UnicodeCategory.Surrogate => false,
        System.Globalization.UnicodeCategory.OtherNotAssigned => false,
        System.Globalization.UnicodeCategory.LineSeparator => false,
        System.Globalization.UnicodeCategory.ParagraphSeparator => false,
        _ => true,
    };

    private static unsafe void AddLiterals(Assembly assembly, List<string> texts)
    {
        // The loaded image's own metadata: works for single-file builds too, where there is no
        // assembly file to open. It lives as long as the (non-collectible) assembly does.
        if (!assembly.TryGetRawMetadata(out var blob, out var length)) return;
        var reader = new MetadataReader(blob, length);

        // Literals used in code (ldstr): the user-string heap, walked entry by entry.
        var heapSize = reader.GetHeapSize(HeapIndex.UserString);
        if (heapSize > 1)
        {
            var handle = MetadataTokens.UserStringHandle(1);
            while (!handle.IsNil && MetadataTokens.GetHeapOffset(handle) < heapSize)
            {
                texts.Add(reader.GetUserString(handle));
                handle = reader.GetNextHandle(handle);
            }
        }

        // String constants live in the constant table instead, whether or not code reads them.
        foreach (var fieldHandle in reader.FieldDefinitions)
        {
            var constantHandle = reader.GetFieldDefinition(fieldHandle).GetDefaultValue();
            if (constantHandle.IsNil) continue;
            var constant = reader.GetConstant(constantHandle);
            if (constant.TypeCode != ConstantTypeCode.String) continue;
            var value = reader.GetBlobReader(constant.Value).ReadConstant(ConstantTypeCode.String);
            if (value is string s) texts.Add(s);
        }
    }
}
