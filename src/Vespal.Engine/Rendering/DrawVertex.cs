using System.Numerics;
using System.Runtime.InteropServices;
using Vespal.Engine.Images;

namespace Vespal.Engine.Rendering;

/// <summary>A vertex: position in target pixels (y down), texture coordinates (v down from the top row), colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color32 Color);
