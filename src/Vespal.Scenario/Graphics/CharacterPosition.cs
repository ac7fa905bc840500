/*
 * Names the three stage positions as bytes, the form the stage's save block writes, and parses
 * them from text.
 */
namespace Vespal.Scenario;

/// <summary>Where a character stands on the stage.</summary>
public enum CharacterPosition : byte { Left = 0, Center = 1, Right = 2 }

internal static class CharacterPositions
{
    /// <summary>
    /// Matching is exact and case-sensitive: "Left" returns false, with the position set to Center.
    /// </summary>
    public static bool TryParse(string text, out CharacterPosition position)
    {
        switch (text)
        {
            case "left": position = CharacterPosition.Left; return true;
            case "center": position = CharacterPosition.Center; return true;
            case "right": position = CharacterPosition.Right; return true;
            default: position = CharacterPosition.Center; return false;
        }
    }
}
