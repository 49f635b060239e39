/*
 * Tests the views that show effects and offered cards: the effect rows, the strip of effect icons,
 * the effect card, the wrapper that chooses a card view, the window of active cards and the appear
 * animation. Small builders create the views and their data, and a test then sets a view up and
 * reads its texts, materials and active flags. Where a view does its work on activation it is
 * built inactive, wired, and only then shown.
 */
using Boosters;
using Boosters.Data;
using Data.Cards;
using Data.Units;
using UI.Cards;
using UI.Effects;
using UI.Windows;
using Units;

namespace Morrowfen.Game.Tests.Interface;

public sealed class EffectAndOfferViewTests : IDisposable
{
    private readonly TestLoop _t = new();
    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Time and usages are passed as functions, since a row asks for them again while it is shown.
    /// Here they return fixed values.
    /// </summary>
    private static AppliedLevelEffectInfo Info(float time, int usages, RarityType rarity = RarityType.Common, ZombieUnitConfig? forUnit = null) =>
        new(new BuffApplyingBoosterData { description = "Bite harder" }, () => time, () => usages, () => 1f, "Teeth", true, rarity, null, forUnit);

    /// <summary>
    /// A time of zero or below adds no time line, and -1 usages add no usages line. Whole seconds
    /// are written without decimals, so 12 reads 12s and 12.5 reads 12.5s.
    /// </summary>
    [Theory]
    [InlineData(12f, 3, "Bite harder\nTime lift: 12s\nUsages left: 3")]
    [InlineData(12.5f, -1, "Bite harder\nTime lift: 12.5s")]
    [InlineData(0f, 2, "Bite harder\nUsages left: 2")]
    [InlineData(-1f, -1, "Bite harder")]
    public void Effect_row_shows_its_live_time_and_usages(float time, int usages, string expected)
    {
        var row = Ui.Add<SimpleEffectUI>("Row");
        row.description = Ui.Text(row.Transform);
        row.SetUp(Info(time, usages));
        Assert.Equal(expected, row.description.Value);
    }

    [Fact]
    public void Effect_row_follows_the_time_left_every_frame_even_while_paused()
    {
        var row = Ui.Add<SimpleEffectUI>("Row");
        row.description = Ui.Text(row.Transform);
        // The lambda below captures this variable, so setting it to 4 later changes what the row
        // reads on its next frame, without another SetUp.
        var left = 5f;
        row.SetUp(new AppliedLevelEffectInfo(new BuffApplyingBoosterData { description = "D" }, () => left, () => -1, () => 1f, "T", true,
            RarityType.Common, null, null));
        Time.TimeScale = 0f;
        left = 4f;
        _t.Step();
        Assert.Equal("D\nTime lift: 4s", row.description.Value);
    }

    private static EffectPreview PreviewTemplate(Transform parent)
    {
        var p = Ui.Add<EffectPreview>("Preview", parent);
        p.empty = Ui.Rect("Empty", p.Transform).SceneObject;
        p.effectSet = Ui.Rect("Set", p.Transform).SceneObject;
        p.effectIcon = Ui.Image(p.Transform, "Icon");
        return p;
    }

    /// <summary>
    /// The strip has at least 10 views: two free effects fill 2 and leave 8 empty, and the linked
    /// one is not shown. With 11 free effects it grows to 11 views, and only then is scrolling
    /// turned on.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2, 10, false)]
    [InlineData(11, 0, 11, 11, true)]
    public void Effect_strip_shows_only_effects_not_linked_to_a_unit(int free, int linked, int filled, int total, bool scrolls)
    {
        var s = new LevelServices();
        for (var i = 0; i < free; i++) s.AddEffect(RarityType.Mythic);
        for (var i = 0; i < linked; i++) s.AddEffect(forUnit: new ZombieUnitConfig());
        // Created inactive because the strip builds its views on activation, which needs the
        // template, the parent and the injected services.
        var holder = Ui.Add<EffectPreviewHolder>("Strip", active: false);
        holder.effectHolder = Ui.Rect("Icons", holder.Transform).Transform;
        holder.effectPreview = PreviewTemplate(holder.Transform);
        holder.scrollView = Ui.Add<ScrollRect>("Scroll", holder.Transform);
        holder.Inject(s.Holder, s.Resolver);
        holder.SceneObject.SetActive(true);
        Assert.Equal(total, holder.Views.Count);
        Assert.Equal(filled, holder.Views.Count(v => v.IsSet));
        // The icon must use the very material of its rarity and not a copy, hence the comparison
        // by reference.
        Assert.All(holder.Views.Where(v => v.IsSet), v => Assert.Same(s.Rarity.GetVisual(RarityType.Mythic).effectGradient, v.effectIcon!.Material));
        Assert.Equal(scrolls, holder.scrollView.Enabled);
    }

    /// <summary>
    /// Builds an effect card with the unit view and the effect icon side by side; SetUp decides
    /// which of the two is visible.
    /// </summary>
    private static GetEffectCardUI EffectCard(LevelServices s)
    {
        var c = Ui.Add<GetEffectCardUI>("Effect");
        c.title = Ui.Text(c.Transform, "Title");
        c.description = Ui.Text(c.Transform, "Description");
        c.button = Ui.Button(c.Transform);
        c.gradientBg = Ui.Add<UiGradient>("Bg", c.Transform);
        c.unitView = Ui.Add<UnitView>("Unit", c.Transform);
        c.unitView.unitPreview = Ui.Image(c.unitView.Transform, "Preview");
        c.unitView.crown = Ui.Rect("Crown", c.unitView.Transform).SceneObject;
        c.unitView.Inject(s.UnitsVisual);
        c.effectIcon = Ui.Image(c.Transform, "Icon");
        c.rays = Ui.Rect("Rays", c.Transform).SceneObject;
        c.stars = Ui.Rect("Stars", c.Transform).SceneObject;
        c.InjectRarity(s.Rarity);
        return c;
    }

    /// <summary>
    /// Without a unit the link stays at its default, which the card treats as not linked. SetLook
    /// supplies the rarity that decides the rays and stars.
    /// </summary>
    private static CoreGetEffectCard Offer(RarityType rarity, ZombieUnitConfig? unit = null)
    {
        var card = new CoreGetEffectCard
        {
            Effect = new EffectToApply { effect = new BuffApplyingBoosterData { description = "Desc" }, stackCount = 1, title = "Card" },
            LinkedToUnit = unit is null ? default : new global::Utils.Optional<ZombieUnitConfig?>(unit, true),
        };
        card.SetLook(null, rarity);
        return card;
    }

    /// <summary>
    /// Two separate rules: rays belong to Mythic alone, stars to Legendary and Mythic. Legendary is
    /// the case that tells them apart.
    /// </summary>
    [Theory]
    [InlineData(RarityType.Mythic, true, true)]
    [InlineData(RarityType.Legendary, false, true)]
    [InlineData(RarityType.Epic, false, false)]
    public void Offered_effect_card_shows_rays_for_mythic_and_stars_above_epic(RarityType rarity, bool rays, bool stars)
    {
        var s = new LevelServices();
        var c = EffectCard(s);
        c.SetUp(Offer(rarity), () => { });
        Assert.Equal("Card", c.title!.Value);
        Assert.Equal("Desc", c.description!.Value);
        Assert.Equal(rays, c.rays!.ActiveSelf);
        Assert.Equal(stars, c.stars!.ActiveSelf);
        Assert.True(c.effectIcon!.SceneObject.ActiveSelf);
        Assert.False(c.unitView!.SceneObject.ActiveSelf);
        Assert.True(c.button!.Interactable);
    }

    [Fact]
    public void Offered_effect_card_linked_to_a_unit_shows_the_unit_no_rays_and_keeps_the_icon_material()
    {
        var s = new LevelServices();
        var c = EffectCard(s);
        // Taken before SetUp, since for a linked card the icon is hidden and its material must
        // stay untouched.
        var before = c.effectIcon!.Material;
        // Mythic would bring rays on a card without a unit, so their absence below comes from the
        // link. The boss class is what shows the crown.
        c.SetUp(Offer(RarityType.Mythic, new ZombieUnitConfig { UnitClass = UnitClass.Boss }), null);
        Assert.True(c.unitView!.SceneObject.ActiveSelf);
        Assert.False(c.effectIcon.SceneObject.ActiveSelf);
        Assert.True(c.unitView.crown!.ActiveSelf);
        Assert.False(c.rays!.ActiveSelf);
        Assert.Same(before, c.effectIcon.Material);
        Assert.False(c.button!.Interactable); // no click action
        Assert.Equal(new Color(0f, 1f, 0f, 1f), c.gradientBg!.From);
    }

    [Fact]
    public void Active_card_row_shows_the_applied_effect()
    {
        var s = new LevelServices();
        var c = EffectCard(s);
        // The same card also accepts an applied effect in place of an offer; title and rarity then
        // come from that effect's info.
        c.SetUp(Info(-1, -1, RarityType.Mythic));
        Assert.Equal("Teeth", c.title!.Value);
        Assert.Equal("Bite harder", c.description!.Value);
        Assert.True(c.rays!.ActiveSelf);
        Assert.Same(s.Rarity.GetVisual(RarityType.Mythic).effectGradient, c.effectIcon!.Material);
    }

    [Fact]
    public void Wrapper_picks_the_view_of_the_cards_kind_and_refuses_other_kinds()
    {
        var s = new LevelServices();
        var w = Ui.Add<CardWrapperUI>("Wrapper");
        w.getEffectCardUI = EffectCard(s);
        w.getUnitCardUI = Ui.Add<GetUnitCardUI>("Unit", w.Transform);
        w.SetUp(Offer(RarityType.Common), null);
        Assert.True(w.getEffectCardUI.SceneObject.ActiveSelf);
        Assert.False(w.getUnitCardUI.SceneObject.ActiveSelf);
        // The card is null and has no runtime type, so the refusal depends on the type argument
        // alone.
        Assert.Throws<NotImplementedException>(() => w.SetUp<CoreSelectableCard>(null!, null));
    }

    [Fact]
    public void Active_cards_window_reuses_rows_and_hides_the_extra_ones()
    {
        var s = new LevelServices();
        // Stays hidden until the manager shows it.
        var w = Ui.Add<ActiveCardsWindow>("Active", active: false);
        w.holder = Ui.Rect("Holder", w.Transform).Transform;
        var row = Ui.Add<SimpleEffectUI>("Row", w.Transform);
        row.description = Ui.Text(row.Transform);
        w.template = row;
        w.Inject(s.Resolver);
        var manager = Ui.Rect("Windows");
        // The window is attached before the manager component is added, so it is already among the
        // children when the manager starts.
        w.Transform.SetParent(manager.Transform, false);
        var m = manager.SceneObject.AddComponent<UI.UiWindowsManager>();
        m.ShowWindow<ActiveCardsWindow, ActiveCardsWindow.ShowData>(new ActiveCardsWindow.ShowData(new[] { Info(-1, -1), Info(-1, 2), Info(3, -1) }));
        Assert.Equal(3, w.Rows.Count);
        var first = w.Rows[0];
        // One effect after three: the rows are kept, the first is filled again and the other two
        // are switched off. The same instance in row 0 shows that nothing was rebuilt.
        m.ShowWindow<ActiveCardsWindow, ActiveCardsWindow.ShowData>(new ActiveCardsWindow.ShowData(new[] { Info(-1, 4) }));
        Assert.Equal(3, w.Rows.Count);
        Assert.Same(first, w.Rows[0]);
        Assert.Equal("Bite harder\nUsages left: 4", w.Rows[0].description!.Value);
        Assert.Equal(new[] { true, false, false }, w.Rows.Select(r => r.SceneObject.ActiveSelf).ToArray());
    }

    /// <summary>
    /// The first string lists the rarities played one after another on a single view, the second
    /// the effect left active at the end. Common has no effect of its own, so after Mythic it must
    /// also switch off the Mythic one.
    /// </summary>
    [Theory]
    [InlineData("Mythic Common", "")] // a rarity without an effect shows none, also on a re-used view
    [InlineData("Mythic Rare", "Rare")]
    [InlineData("Common Mythic", "Mythic")]
    [InlineData("Rare", "Rare")]
    public void An_offered_cards_appear_shows_its_own_raritys_effect_or_none(string shownRarities, string expected)
    {
        var view = Ui.Add<SelectCardWrapperUI>("Card");
        view.Inject(new global::Data.RarityVisualConfig());
        // Only Rare and Mythic get an effect object, both inactive at first.
        var effects = new[] { RarityType.Rare, RarityType.Mythic }.ToDictionary(r => r, r => Ui.Rect(r + "Fx", view.Transform, active: false).SceneObject);
        view.vfx = effects.Select(e => new RarityVFXValue { RarityType = e.Key, Vfx = e.Value }).ToArray();

        foreach (var rarity in shownRarities.Split(' ').Select(Enum.Parse<RarityType>))
        {
            view.AnimateAppear(rarity, 0f);
            _t.Steps(90); // the whole appear, on unscaled time
        }

        // Joins the names of the active effects, so a leftover from an earlier rarity would show
        // up as an extra name.
        Assert.Equal(expected, string.Join(" ", effects.Where(e => e.Value.ActiveSelf).Select(e => e.Key)));
    }
}
