namespace Vespal.Game;

/// <summary>A plain text component on an object (a label).</summary>
public interface IPlainText
{
    string Text { get; set; }
}

/// <summary>A rich text component on an object (a label with markup).</summary>
public interface IRichText
{
    string Text { get; set; }
}
