using System.Globalization;

namespace Qmx.Shell.Game;

/// <summary>The card lists scripts hand over as comma-separated integers.</summary>
public static class CardLists
{
    /// <summary>
    /// Reads both lists of a played hand and answers 0. An element that is not an integer is an
    /// error; an empty list is allowed.
    /// </summary>
    public static int CheckOutCards(string? strCard, string? strPreCard)
    {
        Parse(strCard, nameof(strCard));
        Parse(strPreCard, nameof(strPreCard));
        return 0;
    }

    /// <summary>The cards of <paramref name="text"/>; an element that is not an integer is an error, an empty list is allowed.</summary>
    public static int[] Parse(string? text, string name)
    {
        if (string.IsNullOrWhiteSpace(text))
            return [];
        var parts = text.Split(',');
        var cards = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out cards[i]))
                throw new FormatException($"Qmx_UpdateOutCard: {name} element {i} ('{parts[i]}') is not an integer");
        return cards;
    }
}
