namespace Vespal.Engine.Rendering;

/// <summary>
/// One setting of a volume component. In a profile it counts only when <see cref="OverrideState"/>
/// is on; the stack then blends it over what lower-priority volumes left, by the volume's weight.
/// </summary>
public abstract class VolumeParameter
{
    public bool OverrideState { get; set; }

    /// <summary>Back to the default value, not overridden.</summary>
    internal abstract void ResetTo(VolumeParameter defaults);

    /// <summary>This value becomes the blend from itself towards <paramref name="other"/>'s by <paramref name="weight"/> (0..1).</summary>
    internal abstract void BlendTowards(VolumeParameter other, float weight);
}

/// <summary>A typed setting; values that cannot be mixed switch to the other value at any weight above 0.</summary>
public class VolumeParameter<T> : VolumeParameter
{
    T value;

    public VolumeParameter(T value, bool overrideState = false)
    {
        this.value = value;
        OverrideState = overrideState;
    }

    public T Value
    {
        get => value;
        set => this.value = Accept(value);
    }

    /// <summary>Sets the value and turns the override on.</summary>
    public void Override(T newValue)
    {
        OverrideState = true;
        Value = newValue;
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at <paramref name="t"/> (0..1).</summary>
    public virtual T Interpolate(T from, T to, float t) => t > 0f ? to : from;

    /// <summary>Lets a parameter clamp or clean what is stored.</summary>
    protected virtual T Accept(T candidate) => candidate;

    internal override void ResetTo(VolumeParameter defaults)
    {
        Value = ((VolumeParameter<T>)defaults).Value;
        OverrideState = false;
    }

    internal override void BlendTowards(VolumeParameter other, float weight)
    {
        Value = Interpolate(Value, ((VolumeParameter<T>)other).Value, weight);
        OverrideState = true;
    }

    public static implicit operator T(VolumeParameter<T> parameter) => parameter.Value;

    public override string ToString() => $"{Value}{(OverrideState ? " (override)" : "")}";
}

/// <summary>A float kept within [<see cref="Min"/>, <see cref="Max"/>]; blends linearly.</summary>
public sealed class ClampedFloatParameter : VolumeParameter<float>
{
    public ClampedFloatParameter(float value, float min, float max, bool overrideState = false)
        : base(Clamp(value, min, max), overrideState)
    {
        if (!(min <= max)) throw new ArgumentException($"min {min} is above max {max}");
        Min = min;
        Max = max;
    }

    public float Min { get; }
    public float Max { get; }

    public override float Interpolate(float from, float to, float t) => from + (to - from) * Math.Clamp(t, 0f, 1f);

    protected override float Accept(float candidate) => Clamp(candidate, Min, Max);

    static float Clamp(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
}

/// <summary>An on/off setting.</summary>
public sealed class BoolParameter(bool value, bool overrideState = false) : VolumeParameter<bool>(value, overrideState);
