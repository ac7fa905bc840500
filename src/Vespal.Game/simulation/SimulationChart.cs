using System.Globalization;
using System.Numerics;
using Vespal.Engine;
using Vespal.Engine.Images;
using Vespal.Engine.UI;

namespace Vespal.Game;

/// <summary>One parameter's gauge: its value, the cap, a slider and the rank badge.</summary>
public sealed class SimulationActionValue : Component
{
    public Label? max, current;
    public Slider? sliderCurrent;
    public Image? imageRank;
    public Sprite? rankSSprite, rankASprite, rankBSprite, rankCSprite, rankDSprite, rankESprite;

    public int CurrentActionValue { get; private set; }
    public SimulationConstData.SimulationRank Rank { get; private set; } = SimulationConstData.SimulationRank.E;

    public void Initialize(int maxValue, int currentValue, SimulationConstData.SimulationRank rank)
    {
        CurrentActionValue = currentValue;
        Rank = rank;
        if (max is not null) max.Text = maxValue.ToString(CultureInfo.InvariantCulture);
        if (current is not null) current.Text = currentValue.ToString(CultureInfo.InvariantCulture);
        if (sliderCurrent is not null)
        {
            sliderCurrent.MaxValue = maxValue;
            sliderCurrent.SetValueWithoutNotify(currentValue);
        }
        if (imageRank is not null)
            imageRank.Sprite = rank switch
            {
                SimulationConstData.SimulationRank.S => rankSSprite,
                SimulationConstData.SimulationRank.A => rankASprite,
                SimulationConstData.SimulationRank.B => rankBSprite,
                SimulationConstData.SimulationRank.C => rankCSprite,
                SimulationConstData.SimulationRank.D => rankDSprite,
                _ => rankESprite,
            };
    }
}

/// <summary>The filled shape of a radar chart: a triangle fan from the centre over one vertex per axis.</summary>
public sealed class RadarChartFill : MeshGraphic
{
    public int axisCount = 5;
    public float defalutRate = 0.25f;
    public float[]? values = [0.8f, 0.6f, 0.9f, 0.4f, 0.7f];
    public Vector2[] offset = new Vector2[5];
    public float startAngle = 90f;
    public bool clockwise = true;

    /// <summary>Sets one axis from a rate of 0 to 1; a rate of 0 still draws the axis a little way out.</summary>
    public void SetRate(int index, float rate)
    {
        if (index < 0 || values is null || index >= values.Length) return;
        var a = Math.Clamp(defalutRate + (1f - defalutRate) * rate, 0f, 1f);
        values[index] = ConvertPercentToGraphValue(a);
        SetDirty();
    }

    public void SetValues(float[] newValues)
    {
        values = newValues;
        SetDirty();
    }

    /// <summary>The piecewise map from a rate to the drawn radius.</summary>
    public static float ConvertPercentToGraphValue(float rate) => rate switch
    {
        <= 0.25f => 0.28f * (rate * 4f),
        <= 0.5f => 0.28f + 0.22f * ((rate - 0.25f) * 4f),
        <= 0.75f => 0.5f + 0.25f * ((rate - 0.5f) * 4f),
        _ => 0.75f + 0.25f * ((rate - 0.75f) * 4f),
    };

    /// <summary>Builds the fan into <paramref name="vh"/> for a rectangle (exposed for checks of the mesh).</summary>
    public void BuildMesh(VertexHelper vh, Rect rect)
    {
        vh.Clear();
        if (values is null || values.Length < 3 || axisCount < 3) return;
        var n = Math.Min(axisCount, values.Length);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        var centre = rect.Center;
        var color = Color;
        vh.AddVertex(centre, color);
        for (var i = 0; i < n; i++)
        {
            var angle = (startAngle + i / (float)n * (clockwise ? -360f : 360f)) * MathF.PI / 180f;
            var v = Math.Clamp(values[i], 0f, 1f);
            var shift = i < offset.Length ? offset[i] : Vector2.Zero;
            vh.AddVertex(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * v + shift * v, color);
        }
        for (var k = 1; k <= n; k++) vh.AddTriangle(0, k, k % n + 1);
    }

    protected override void OnPopulateMesh(VertexHelper vh) => BuildMesh(vh, GetPixelAdjustedRect());
}

/// <summary>The five parameter gauges and the radar chart, drawn from the game status.</summary>
public sealed class SimulationChartController : Component
{
    public RadarChartFill? radarChartFill;
    public SimulationActionValue? clean, service, quality, facility, cooking;
    SimulationConstData? simulationConstData;

    public void Initialize(SimulationConstData constData)
    {
        simulationConstData = constData;
        if (GameManager.Instance?.GameStatusParam is not { } status) return;
        SetParam(clean, status.Clean, 0);
        SetParam(service, status.Service, 1);
        SetParam(quality, status.Quality, 2);
        SetParam(facility, status.Facility, 3);
        SetParam(cooking, status.Cooking, 4);
    }

    public void SetParam(SimulationActionValue? actionValue, int param, int chartIndex)
    {
        if (simulationConstData is not { } rules) return;
        var cap = rules.RankMaxValue;
        actionValue?.Initialize(cap, Math.Min(param, cap), rules.GetRank(param));
        // The cap is above 0 (the loader checks it), so the rate is a true fraction.
        var rate = param < cap ? param / (float)cap : 1f;
        radarChartFill?.SetRate(chartIndex, Math.Min(rate, 1f));
    }

    /// <summary>Redraws the gauge of one parameter; action points and stain have none.</summary>
    public void ApplyValue(SimulationParamType actionType)
    {
        if (GameManager.Instance?.GameStatusParam is not { } status) return;
        switch (actionType)
        {
            case SimulationParamType.Clean: SetParam(clean, status.Clean, 0); break;
            case SimulationParamType.Service: SetParam(service, status.Service, 1); break;
            case SimulationParamType.Quality: SetParam(quality, status.Quality, 2); break;
            case SimulationParamType.Facility: SetParam(facility, status.Facility, 3); break;
            case SimulationParamType.Cooking: SetParam(cooking, status.Cooking, 4); break;
        }
    }
}
