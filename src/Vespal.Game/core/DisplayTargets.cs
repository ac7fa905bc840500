using System.Numerics;
using Vespal.Engine;

namespace Vespal.Game;

/// <summary>The screen's size and safe area in pixels; the host's screen system offers it (<c>World.GetSystem</c>).</summary>
public interface IScreenInfo
{
    int Width { get; }
    int Height { get; }

    /// <summary>The part of the screen no notch or rounded corner covers: x, y, width, height in pixels.</summary>
    Rect SafeArea { get; }
}

/// <summary>A camera on an object: its viewport (fractions of the screen), projection and background.</summary>
public interface ICameraView
{
    /// <summary>Whether this is the main camera.</summary>
    bool IsMain { get; }

    Rect Viewport { get; set; }
    bool Orthographic { get; }
    float OrthographicSize { get; set; }
    Color BackgroundColor { get; set; }
}

/// <summary>An interface panel placed by its anchors, as fractions of its parent.</summary>
public interface IAnchoredPanel
{
    Vector2 AnchorMin { get; set; }
    Vector2 AnchorMax { get; set; }
}

/// <summary>An image whose colour (and opacity) can be set.</summary>
public interface IImageColor
{
    Color Color { get; set; }
}

/// <summary>An object's local scale.</summary>
public interface ILocalScale
{
    Vector3 LocalScale { get; set; }
}
