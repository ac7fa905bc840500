namespace Vespal.Engine;

/// <summary>
/// Anything a routine can wait on by yielding it: the routine resumes once <see cref="IsDone"/>
/// is true (at once when it already is). Routines and asset handles implement it.
/// </summary>
public interface IWaitable
{
    bool IsDone { get; }
}
