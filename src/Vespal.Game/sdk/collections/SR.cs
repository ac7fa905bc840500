using System.Globalization;

namespace Vespal.Game.Sdk.Collections;

/// <summary>The collections' error messages: each is its own key, so callers and tests can match on it.</summary>
internal static class SR
{
    public const string Argument_AddingDuplicate = nameof(Argument_AddingDuplicate);
    public const string Arg_HTCapacityOverflow = nameof(Arg_HTCapacityOverflow);
    public const string Arg_WrongType = nameof(Arg_WrongType);
    public const string ArgumentOutOfRange_Index = nameof(ArgumentOutOfRange_Index);
    public const string Arg_ArrayPlusOffTooSmall = nameof(Arg_ArrayPlusOffTooSmall);
    public const string Arg_RankMultiDimNotSupported = nameof(Arg_RankMultiDimNotSupported);
    public const string Arg_NonZeroLowerBound = nameof(Arg_NonZeroLowerBound);
    public const string Argument_InvalidArrayType = nameof(Argument_InvalidArrayType);
    public const string InvalidOperation_EnumFailedVersion = nameof(InvalidOperation_EnumFailedVersion);
    public const string InvalidOperation_EnumOpCantHappen = nameof(InvalidOperation_EnumOpCantHappen);
    public const string NotSupported_KeyCollectionSet = nameof(NotSupported_KeyCollectionSet);
    public const string NotSupported_ValueCollectionSet = nameof(NotSupported_ValueCollectionSet);

    /// <summary>Formats with numbered placeholders; no key holds one, so the result is the key.</summary>
    public static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
