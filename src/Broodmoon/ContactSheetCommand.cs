namespace Broodmoon;

/// <summary>--contact-sheet: writes every picture of the game into one PNG, without a window.</summary>
internal static class ContactSheetCommand
{
    public static int Run(string path)
    {
        Console.Error.WriteLine($"The contact sheet is not available yet; nothing written to '{path}'.");
        return 2;
    }
}
