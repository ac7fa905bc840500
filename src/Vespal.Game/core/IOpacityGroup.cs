namespace Vespal.Game;

/// <summary>A group of interface elements whose opacity is set as one (a canvas group).</summary>
public interface IOpacityGroup
{
    float Alpha { get; set; }
}
