/*
 * Checks where SpriteLayoutGroup puts its active children: columns are filled top to bottom and
 * follow one another leftwards from the right edge. Group builds an inactive root with fixed cell
 * size, spacing and padding, and the test switches it on once the children are as it wants them.
 * Activation lays the children out at once, while a child enabled afterwards is picked up by a
 * loop step. The expected coordinates depend on the numbers in Group and must change with them.
 */
using Utils;

namespace Morrowfen.Game.Tests.Utils.VisualComponents;

public sealed class SpriteLayoutGroupTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    private static void AssertAt(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    private static SpriteLayoutGroup Group(int children, int rowCount = 3)
    {
        var root = new SceneObject("Icons");
        // Inactive so that the layout done on activation sees the final settings and children.
        root.SetActive(false);
        var group = root.AddComponent<SpriteLayoutGroup>();
        group.cellSize = new Vector2(2, 1);
        group.spacing = new Vector2(0.5f, 0.25f);
        group.rowCount = rowCount;
        group.paddingTop = 0.1f;
        group.paddingRight = 0.3f;
        for (var i = 0; i < children; i++) new SceneObject($"Icon{i}").Transform.SetParent(root.Transform, false);
        return group;
    }

    [Fact]
    public void Seven_items_in_rows_of_three_fill_columns_of_three_three_and_one_from_the_right()
    {
        var group = Group(7);
        group.SceneObject.SetActive(true);

        Assert.Equal(7, group.ObjectCount);
        Assert.Equal(3, group.Columns);
        Assert.Equal([3, 3, 1], Enumerable.Range(0, 3).Select(c => group.GetItemsInColumn(c, 7)));
        // The pair is row, then column: 5 % 3 = 2 and 5 / 3 = 1.
        Assert.Equal((2, 1), group.GetItemIndex(5));
        var positions = Enumerable.Range(0, 7).Select(i => group.Transform.GetChild(i).LocalPosition).ToArray();

        // Column x: -(2 + 0.3) - column * 2.5; full column y: (3 + 0.5)/2 - 0.5 - 0.1 - row * 1.25.
        AssertAt(new Vector3(-2.3f, 1.15f, 0), positions[0]);
        // One row down is the cell height plus spacing, 1 + 0.25, so 1.15 becomes -0.1.
        AssertAt(new Vector3(-2.3f, -0.1f, 0), positions[1]);
        AssertAt(new Vector3(-2.3f, -1.35f, 0), positions[2]);
        AssertAt(new Vector3(-4.8f, 1.15f, 0), positions[3]);
        // The single item of the last column sits in the middle.
        AssertAt(new Vector3(-7.3f, -0.1f, 0), positions[6]);
    }

    [Fact]
    public void Inactive_children_are_skipped_and_keep_their_place()
    {
        var group = Group(5);
        var hidden = group.Transform.GetChild(1);
        hidden.SceneObject.SetActive(false);
        // A position the layout would not produce, so that any write to the hidden child shows.
        hidden.LocalPosition = new Vector3(9, 9, 9);
        group.SceneObject.SetActive(true);

        Assert.Equal(4, group.CalculateActiveChildCount());
        Assert.Equal(new Vector3(9, 9, 9), hidden.LocalPosition);
        AssertAt(new Vector3(-2.3f, -0.1f, 0), group.Transform.GetChild(2).LocalPosition); // second active item
        // Fourth active item, so row 0 of column 1. A column of one is 1 high: 1/2 - 0.5 - 0.1 =
        // -0.1, the same height as the middle row of a full column.
        AssertAt(new Vector3(-4.8f, -0.1f, 0), group.Transform.GetChild(4).LocalPosition); // alone in column 1
    }

    [Fact]
    public void A_child_switched_on_later_is_laid_out_on_the_next_frame()
    {
        var group = Group(4);
        var late = group.Transform.GetChild(3);
        // Off at activation, so the first layout covers three children and the later one has to
        // notice a fourth.
        late.SceneObject.SetActive(false);
        group.SceneObject.SetActive(true);
        _t.Step();
        late.SceneObject.SetActive(true);
        _t.Step();
        Assert.Equal(4, group.ObjectCount);
        AssertAt(new Vector3(-4.8f, -0.1f, 0), late.LocalPosition);
    }

    [Theory]
    [InlineData(6, 3, 1, 3)]
    [InlineData(7, 3, 2, 1)]
    [InlineData(2, 3, 0, 2)]
    [InlineData(4, 1, 3, 1)]
    public void Items_per_column(int total, int rowCount, int column, int expected)
    {
        var group = Group(total, rowCount);
        group.SceneObject.SetActive(true);
        // The case of 6 items in rows of 3 guards the exact fit: the last column holds 3, although
        // the remainder is 0.
        Assert.Equal(expected, group.GetItemsInColumn(column, total));
    }

    [Fact]
    public void A_row_count_below_one_leaves_the_children_with_a_warning()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string text)
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        }
        // Subscribed before the group is activated, so a warning given during activation is
        // caught.
        Log.MessageLogged += OnLog;
        try
        {
            var group = Group(2, rowCount: 0);
            group.Transform.GetChild(0).LocalPosition = new Vector3(1, 2, 3);
            group.SceneObject.SetActive(true);
            // Three further frames show that the warning is not repeated per frame, as exactly one
            // is expected.
            _t.Steps(3);
            Assert.Equal(new Vector3(1, 2, 3), group.Transform.GetChild(0).LocalPosition);
            Assert.Single(warnings);
            Assert.Contains("rowCount 0", warnings[0]);
        }
        finally
        {
            // The handler would otherwise stay on the static event and go on collecting messages
            // from later tests.
            Log.MessageLogged -= OnLog;
        }
    }
}
