/*
 * Checks how TowerUnitSurrounding hands out standing points around a tower's box footprint to
 * units that ask for one. The constructor builds a 4 by 4 box with a radius of 6 and a full circle
 * of angles; tests that need other limits replace Settings or the box and call Initialize again.
 * GetPositionAroundTower is the entry point: it opens rows of points as needed, and Rows shows
 * which points are open. Units give their points back by dying, and Clear drops all the rows.
 */
using Units;
using Units.SurroundTower;

namespace Morrowfen.Game.Tests.Weapons;

public sealed class TowerSurroundTests : IDisposable
{
    private readonly CombatFixture _f = new();
    private readonly TowerUnitSurrounding _s;
    private readonly BoxCollider _box;

    public TowerSurroundTests()
    {
        var tower = new SceneObject("Tower") { Layer = LayerMask.NameToLayer("Tower") };
        _box = tower.AddComponent<BoxCollider>();
        _box.Size = new Vector3(4f, 0.1f, 4f);
        _s = tower.AddComponent<TowerUnitSurrounding>();
        _s.Radius = 6f;
        _s.Settings = new TowerSurroundSettings { collider = _box, minAngle = 0f, maxAngle = 360f };
        _s.Initialize();
    }

    public void Dispose() => _f.Dispose();

    private CombatUnit Zombie(float x, float z, float size = 0.5f)
    {
        // The height is fixed at zero, so the tests place units on the ground by x and z alone.
        var u = _f.Zombie(new Vector3(x, 0f, z), register: false);
        u.UnitSize = size;
        return u;
    }

    /// <summary>
    /// Distance on the ground plane; height is left out so that it cannot sway which point counts
    /// as nearest.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_far_unit_is_sent_to_the_centre_and_a_near_one_keeps_its_point()
    {
        var z = Zombie(20f, 0f);
        // 20 is beyond the radius of 6, so the unit is told to walk to the centre and no row is
        // opened for it.
        Assert.Equal(_s.SurroundCenter, _s.GetPositionAroundTower(z, 1f));
        Assert.Empty(_s.Rows);
        z.Transform.Position = new Vector3(5f, 0f, 0f);
        var p = _s.GetPositionAroundTower(z, 1f);
        Assert.NotEqual(_s.SurroundCenter, p);
        // The unit is now on another side of the tower, where other points are nearer, yet it must
        // get the point it already holds. Otherwise units would change places while walking.
        z.Transform.Position = new Vector3(0f, 0f, 5f);
        Assert.Equal(p, _s.GetPositionAroundTower(z, 1f));
    }

    [Fact]
    public void The_first_batch_opens_every_third_point_and_each_unit_takes_the_nearest_free_one()
    {
        var z = Zombie(5f, 0.3f);
        var p = _s.GetPositionAroundTower(z, 1f);
        var row = Assert.Single(_s.Rows);
        // Indices 0, 3, 6 and so on up to 99 make 34 open points out of a row of 100.
        Assert.Equal(34, row.OpenIndices.Count);
        Assert.All(row.OpenIndices.Keys, k => Assert.Equal(0, k % 3));
        // The expected answer is worked out again here from the open points, by flat distance to
        // the unit, instead of being a fixed coordinate.
        var nearest = row.OpenIndices.Values.MinBy(v => Flat(v, z.Position));
        Assert.Equal(nearest, p);
        // pushed out by the reach from the box edge at x = 2
        Assert.InRange(p.X, 2.9f, 3.01f);
    }

    [Fact]
    public void Units_of_size_half_never_stand_closer_than_one()
    {
        var points = new List<Vector3>();
        for (var i = 0; i < 12; i++) // fewer than one row holds without overlap
        {
            // Angles run to 11 × 0.7 = 7.7, past a full turn of about 6.28. Unit 9 at 6.3
            // therefore stands almost on unit 0, and the nearest point is already taken when it
            // asks.
            var angle = i * 0.7f;
            var z = Zombie(4.5f * MathF.Cos(angle), 4.5f * MathF.Sin(angle));
            points.Add(_s.GetPositionAroundTower(z, 1f));
        }
        for (var i = 0; i < points.Count; i++)
            for (var j = i + 1; j < points.Count; j++)
                Assert.True(Vector3.Distance(points[i], points[j]) >= 1f - 1e-4f, $"{i} and {j} overlap");
    }

    [Fact]
    public void A_short_reach_never_takes_a_longer_row_but_a_long_reach_uses_shorter_rows()
    {
        var longFirst = Zombie(5f, 0f);
        // The reach of 3 opens the first row at distance 3. A unit that reaches only 1 could not
        // strike from there, so its request below has to open a second row.
        _s.GetPositionAroundTower(longFirst, 3f);
        var shortOne = Zombie(5f, 0.5f);
        _s.GetPositionAroundTower(shortOne, 1f);
        Assert.Equal(2, _s.Rows.Count);
        // Rows stay in the order they were created and are not sorted by distance, which decides
        // the choice below.
        Assert.Equal(new[] { 3f, 1f }, _s.Rows.Select(r => r.Distance));
        var longSecond = Zombie(-5f, 0f);
        // With a reach of 3 both rows qualify, at distances 3 and 1, and the earlier one is used.
        var p = _s.GetPositionAroundTower(longSecond, 3f);
        Assert.Contains(p, _s.Rows[0].OpenIndices.Values); // the first qualifying row in creation order
    }

    [Fact]
    public void Further_rows_of_one_reach_are_pushed_out_and_interleaved()
    {
        _s.Settings = new TowerSurroundSettings
        {
            collider = _box, minAngle = 0f, maxAngle = 90f, maxPointsPerRow = 2, fillCount = 1, offsetBetweenRows = 1.5f, chessOffset = 0.1f,
        };
        _s.Initialize();
        // The units stand about 4.2, 5 and 5.8 from the centre, all inside the radius of 6. Two of
        // them fill the first row, which holds two points, and the third makes a second row open
        // for the same reach.
        for (var i = 0; i < 3; i++) _s.GetPositionAroundTower(Zombie(3f + i, 3f, 0.1f), 1f);
        Assert.Equal(2, _s.Rows.Count);
        Assert.Equal(0, _s.Rows[0].RowIndex);
        Assert.Equal(1, _s.Rows[1].RowIndex);
        var inner = _s.Rows[0].OpenIndices[0];
        var outer = _s.Rows[1].OpenIndices[0];
        // The rows are set 1.5 apart; asking for more than 1 leaves slack for the exact place of
        // each point.
        Assert.True(Flat(outer, _s.SurroundCenter) > Flat(inner, _s.SurroundCenter) + 1f);
    }

    [Fact]
    public void A_repeat_request_allocates_nothing()
    {
        // The list is built in full before the counter is read, so creating the units is not
        // measured.
        var crowd = Enumerable.Range(0, 40).Select(i => Zombie(4f * MathF.Cos(i), 4f * MathF.Sin(i))).ToList();
        // The first round gives out the points and may allocate rows and bookkeeping. The second
        // round asks for points already held, and that path has to run without garbage because
        // units may ask again and again.
        foreach (var z in crowd) _s.GetPositionAroundTower(z, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var z in crowd) _s.GetPositionAroundTower(z, 1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_dead_holders_point_goes_to_the_next_unit_that_finds_it_nearest()
    {
        var first = Zombie(5f, 0f);
        var p = _s.GetPositionAroundTower(first, 1f);
        first.Kill();
        var next = Zombie(5f, 0f);
        // The newcomer stands where the dead unit stood, so the same point is its nearest one, and
        // it gets it only if the death released it.
        Assert.Equal(p, _s.GetPositionAroundTower(next, 1f));
    }

    [Fact]
    public void A_full_row_with_dead_holders_is_searched_again()
    {
        _s.Settings = new TowerSurroundSettings { collider = _box, minAngle = 0f, maxAngle = 90f, maxPointsPerRow = 2, fillCount = 1 };
        _s.Initialize();
        var a = Zombie(3f, 3f, 0.1f);
        var b = Zombie(3f, 3f, 0.1f);
        // The two units use up both points of the only row, so the row counts as full when b dies.
        _s.GetPositionAroundTower(a, 1f);
        var pb = _s.GetPositionAroundTower(b, 1f);
        b.Kill();
        var c = Zombie(3f, 3f, 0.1f);
        Assert.Equal(pb, _s.GetPositionAroundTower(c, 1f));
        // A row once marked full must be looked at again after a death; if it were skipped, c
        // would open a second row.
        Assert.Single(_s.Rows);
    }

    [Fact]
    public void Clear_forgets_everything_and_a_later_death_changes_nothing()
    {
        var old = Zombie(5f, 0f);
        var p = _s.GetPositionAroundTower(old, 1f);
        _s.Clear();
        Assert.Empty(_s.Rows);
        var fresh = Zombie(5f, 0f);
        Assert.Equal(p, _s.GetPositionAroundTower(fresh, 1f));
        // The old unit held p before Clear, and the fresh one holds it now. This late death must
        // not free p, or the third unit would be sent to the place where the fresh one stands.
        old.Kill();
        var third = Zombie(5f, 0f);
        Assert.NotEqual(p, _s.GetPositionAroundTower(third, 1f));
    }

    // A crowd of mixed sizes and reaches asking, dying, being destroyed and asking again. The digest of every
    // answer was recorded from the plain scan over every point ever handed out; any bookkeeping must give the
    // same answers in the same order.
    [Theory]
    [InlineData(4f, 6f, 0f, 0f, 0f, 100, 3, 18314639452411667727UL)]
    [InlineData(1.6f, 10f, -0.4f, 0.3f, 0.2f, 100, 3, 9871249208860918018UL)]
    [InlineData(1.6f, 10f, -0.4f, 0.3f, 0.2f, 12, 2, 179840294324387898UL)]
    public void A_long_fight_gives_the_recorded_answers(float box, float radius, float distanceOffset, float offsetBetweenRows,
        float chessOffset, int points, int fill, ulong digest)
    {
        // Box, radius and settings are changed before Initialize, so that the points are worked
        // out from the values of this case.
        _box.Size = new Vector3(box, 0.1f, box);
        _s.Radius = radius;
        _s.Settings = new TowerSurroundSettings
        {
            collider = _box, minAngle = 0f, maxAngle = 360f, distanceOffset = distanceOffset, offsetBetweenRows = offsetBetweenRows,
            chessOffset = chessOffset, maxPointsPerRow = points, fillCount = fill,
        };
        _s.Initialize();
        // The fixed seed makes the run repeatable. Each draw shifts those after it, so adding,
        // dropping or reordering a call to rng changes the digest even if the surround logic stays
        // the same.
        var rng = new System.Random(3);
        var sizes = new[] { 0.4f, 0.5f, 0.6f };
        var reaches = new[] { 1f, 2.2f, 3f };
        var crowd = new List<(CombatUnit unit, float reach)>();
        var hash = 14695981039346656037UL;
        void Mix(float v)
        {
            // Coordinates are rounded to thousandths, so 2.9996 and 3.0001 both count as 3000 and
            // tiny float noise is mostly hidden. The cast goes through long because a negative
            // float has no defined direct conversion to ulong.
            hash ^= (ulong)(long)MathF.Round(v * 1000f);
            // Multiplying after each XOR makes the result depend on the order of the answers as
            // well as on their values.
            hash *= 1099511628211UL;
        }
        for (var step = 0; step < 600; step++)
        {
            var roll = rng.NextDouble();
            CombatUnit unit;
            float reach;
            // Shares of the roll: below 0.6 a new unit comes, up to 0.75 one dies, up to 0.78 one
            // is destroyed, up to 0.785 all is cleared, and otherwise a known unit moves and asks
            // again. An empty crowd gets a new unit whatever the roll, as there is nobody to pick.
            if (roll < 0.6 || crowd.Count == 0)
            {
                var angle = rng.NextSingle() * MathF.Tau;
                // Distances run from 1 to 13, so with a radius of 6 or 10 some units are outside
                // and get the centre as their answer.
                var d = 1f + rng.NextSingle() * 12f;
                unit = Zombie(MathF.Cos(angle) * d, MathF.Sin(angle) * d, sizes[rng.Next(sizes.Length)]);
                reach = reaches[rng.Next(reaches.Length)];
                crowd.Add((unit, reach));
            }
            else
            {
                var i = rng.Next(crowd.Count);
                (unit, reach) = crowd[i];
                if (roll < 0.75)
                {
                    unit.Kill();
                    crowd.RemoveAt(i);
                    continue;
                }
                if (roll < 0.78)
                {
                    // The object goes away here without a call to Kill, so points must also come
                    // out right when a holder vanishes in this way.
                    EngineObject.DestroyImmediate(unit.SceneObject);
                    crowd.RemoveAt(i);
                    continue;
                }
                if (roll < 0.785)
                {
                    // The crowd is kept, so its units may later die or ask again while the
                    // surround no longer knows them.
                    _s.Clear();
                    continue;
                }
                var a = rng.NextSingle() * MathF.Tau;
                var far = 1f + rng.NextSingle() * 12f;
                unit.Transform.Position = new Vector3(MathF.Cos(a) * far, 0f, MathF.Sin(a) * far);
            }
            var p = _s.GetPositionAroundTower(unit, reach);
            Mix(p.X);
            Mix(p.Y);
            Mix(p.Z);
        }
        // The row count and the final radius go in last, so a change in the bookkeeping shows up
        // even where the positions agree.
        Mix(_s.Rows.Count);
        Mix(_s.ActualRadius);
        Assert.Equal(digest, hash);
    }

    [Fact]
    public void A_missing_or_round_footprint_is_refused()
    {
        _s.Settings = new TowerSurroundSettings();
        Assert.Contains("Collider not set", Assert.Throws<ArgumentNullException>(() => _s.Initialize()).Message);
        // Points are worked out for a box footprint; any other shape has to stop at Initialize
        // instead of giving wrong points.
        var sphere = new SceneObject("Round").AddComponent<SphereCollider>();
        _s.Settings = new TowerSurroundSettings { collider = sphere };
        Assert.Throws<NotImplementedException>(() => _s.Initialize());
    }

    [Fact]
    public void A_raised_footprint_keeps_its_points_on_the_ground_pushed_out_flat()
    {
        // A tall footprint box whose bounds centre stands a metre above the ground.
        _box.Size = new Vector3(4f, 2f, 4f);
        _box.Center = new Vector3(0f, 1f, 0f);
        _s.Initialize();
        var p = _s.GetPositionAroundTower(Zombie(5f, 0.3f), 1f);
        Assert.Equal(0f, p.Y, 4);
        // The edge is 2 from the centre and the reach adds 1. A push along the line from the
        // raised centre would lose part of that 1 to height, and the flat distance would fall
        // short of 3.
        Assert.InRange(Flat(p, Vector3.Zero), 2.99f, 3.01f);
        foreach (var point in Assert.Single(_s.Rows).OpenIndices.Values)
            Assert.Equal(0f, point.Y, 4);
    }

    [Fact]
    public void A_point_lies_on_the_box_edge_pushed_out_by_the_reach()
    {
        // Equal minimum and maximum angles leave one possible direction, so the expected point can
        // be worked out by hand: along x the edge is at 2, and a push of 2 gives 4.
        var logic = new TowerSurroundAreaBoxLogic(new TowerSurroundSettings { collider = _box, minAngle = 0f, maxAngle = 0f });
        var p = logic.CalculatePoint(0, 1, 2f, 0f);
        Assert.Equal(4f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // At 45 degrees the line from the centre leaves the 4 by 4 box at its corner, (2, 2), and
        // a push of 0 keeps the point there.
        var corner = new TowerSurroundAreaBoxLogic(new TowerSurroundSettings { collider = _box, minAngle = 45f, maxAngle = 45f }).CalculatePoint(0, 1, 0f, 0f);
        Assert.Equal(2f, corner.X, 3);
        Assert.Equal(2f, corner.Z, 3);
    }
}
