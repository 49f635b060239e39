/*
 * Feeds damaged layer files to the engine and checks that the built-in layers take over with a
 * single logged error. Each case writes its bytes under a temporary resource root, and a loop
 * built inside Quietly exposes both the layer lookup and the log.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Core;

public sealed class LayerTableTests
{
    /// <summary>
    /// The last case is spliced from bytes because 0xFF can never occur in valid UTF-8, so no
    /// string literal could produce it.
    /// </summary>
    public static TheoryData<byte[]> DamagedTables => new()
    {
        "{ \"Default\": 0, \"Tower\": 40 }"u8.ToArray(),
        "{ \"Default\": 1e999 }"u8.ToArray(),
        "[ 1, 2 ]"u8.ToArray(),
        "{ \"Tow"u8.ToArray(),
        "{ \"Default\": 0, \"To"u8.ToArray().Append((byte)0xFF).Concat("wer\": 6 }"u8.ToArray()).ToArray(),
    };

    [Theory]
    [MemberData(nameof(DamagedTables))]
    public void A_damaged_layer_table_gives_the_built_in_layers_with_one_error(byte[] content)
    {
        var previous = ResourcePaths.Root;
        var root = Directory.CreateTempSubdirectory("mf-layers").FullName;
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        File.WriteAllBytes(Path.Combine(root, LayerTable.FileName), content);
        List<string> errors;
        try
        {
            // The root is static, so it must point at the damaged file before the loop is built
            // and be put back in the finally block.
            ResourcePaths.Root = root;
            errors = SettingsStoreTests.Quietly(() =>
            {
                using var loop = new TestLoop();
                Assert.Equal(8, LayerMask.NameToLayer("Ground"));
            }, LogLevel.Error);
        }
        finally
        {
            ResourcePaths.Root = previous;
            Directory.Delete(root, true);
        }
        Assert.Single(errors);
        Assert.Contains(LayerTable.FileName, errors[0]);
    }
}
