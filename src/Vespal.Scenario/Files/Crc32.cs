namespace Vespal.Scenario;

/// <summary>CRC-32 as in zlib and PNG (reflected polynomial 0xEDB88320, initial and final value 0xFFFFFFFF).</summary>
public static class Crc32
{
    public static uint Compute(ReadOnlySpan<byte> data) => System.IO.Hashing.Crc32.HashToUInt32(data);
}
