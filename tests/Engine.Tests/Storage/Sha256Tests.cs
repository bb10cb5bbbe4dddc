/*
 * Compares the engine's own Sha256.HashData with the platform's SHA256 over a table of named
 * inputs from zero to 10,000 bytes. One more test pins the digest of "abc" as a literal, so that
 * check does not rest on a second implementation.
 */
using System.Text;

namespace Tumblo.Engine.Tests.Storage;

public class Sha256Tests
{
    /// <summary>
    /// SHA-256 pads with at least one marker byte and an eight-byte length into 64-byte blocks: 55
    /// bytes still fit one block (55 + 1 + 8 = 64), while 63 spill into a second.
    /// </summary>
    public static TheoryData<string, byte[]> Inputs => new()
    {
        { "empty", [] },
        { "abc", Encoding.ASCII.GetBytes("abc") },
        // the standard two-block message
        { "56 letters", Encoding.ASCII.GetBytes("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq") },
        // lengths around the block and padding edges: the tail then takes one or two blocks
        { "55 bytes", Enumerable.Range(0, 55).Select(i => (byte)i).ToArray() },
        { "63 bytes", Enumerable.Range(0, 63).Select(i => (byte)(i * 7)).ToArray() },
        { "64 bytes", Enumerable.Range(0, 64).Select(i => (byte)(255 - i)).ToArray() },
        { "65 bytes", Enumerable.Range(0, 65).Select(i => (byte)(i ^ 0x5A)).ToArray() },
        { "a picture's stamp", Encoding.UTF8.GetBytes("home/cup/mug/front\n250x270\nbuild\n0123456789abcdef:100663311\ncolour=#F05F0C\nsize=3.5") },
        { "a folder with non-ASCII letters", Encoding.UTF8.GetBytes("/home/zoë/.local/share/tumblo 日本") },
        { "a long input", Enumerable.Range(0, 10_000).Select(i => (byte)(i * 31 + i / 256)).ToArray() },
    };

    /// <summary>
    /// The name is used only as the failure message, to tell which row broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(Inputs))]
    public void DigestsAreTheStandardOnes(string name, byte[] input) =>
        Assert.True(System.Security.Cryptography.SHA256.HashData(input).AsSpan().SequenceEqual(Sha256.HashData(input)), name);

    [Fact]
    public void TheKnownDigestOfAbc() =>
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
}
