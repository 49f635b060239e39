/*
 * Checks how TypeIndex.Find turns a type name from text into a type, including nested, generic,
 * unknown and empty names.
 */
using Morrowfen.Engine;

namespace Morrowfen.Engine.Tests.Assets;

public sealed class TypeIndexTests
{
    /// <summary>
    /// Two levels of nesting make the lookup handle more than one separator, as in Outer+Inner
    /// against Outer.Inner.
    /// </summary>
    public sealed class Outer
    {
        public sealed class Inner;
    }

    [Theory]
    [InlineData("Morrowfen.Engine.Tests.Assets.TypeIndexTests+Outer+Inner", typeof(Outer.Inner))]
    [InlineData("Morrowfen.Engine.Tests.Assets.TypeIndexTests.Outer.Inner", typeof(Outer.Inner))]
    [InlineData("Morrowfen.Engine.Tests.Assets.TypeIndexTests.Outer", typeof(Outer))]
    [InlineData("Morrowfen.Engine.BoxCollider", typeof(BoxCollider))]
    [InlineData("System.Collections.Generic.List`1", null)]
    [InlineData("System.Collections.Generic.List`1[[System.Int32]]", null)]
    [InlineData("Morrowfen.Engine.NoSuchType", null)]
    [InlineData("", null)]
    public void Names_find_their_type_nested_ones_written_either_way_and_generic_or_unknown_names_none(string name, Type? expected)
    {
        // Twice: the second answer comes from what the first remembered.
        for (var i = 0; i < 2; i++)
        {
            // A name that finds nothing gives null with ambiguous false, so callers can tell
            // "unknown" from "several matches".
            Assert.Equal(expected, TypeIndex.Find(name, out var ambiguous));
            Assert.False(ambiguous);
        }
    }
}
