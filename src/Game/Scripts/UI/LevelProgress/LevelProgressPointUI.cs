/*
 * Shows one timeline event as a marker: SetUp picks the icon by event type and the colour from the
 * event, MoveTo places it, and GrayOut recolours it once LevelProgressStep finds it passed.
 */
using System.Numerics;
using Level.Data;
using Level.Data.LevelEvents;

namespace UI.LevelProgress;

/// <summary>One timeline marker on a segment bar.</summary>
public class LevelProgressPointUI : Behaviour
{
    public SceneObject? bossPoint;
    public SceneObject? cardsPoint;
    public SceneObject? ultPoint;
    public Image? point;
    public RectTransform? rect;
    public Color passed = new(0.45f, 0.45f, 0.45f, 1f);

    public void SetUp(LevelTimelinePointEvent? p, float ox)
    {
        // With a null event all three type tests fail, so no icon shows.
        if (bossPoint.Exists()) bossPoint!.SetActive(p is LevelBossSpawnPointEvent);
        if (cardsPoint.Exists()) cardsPoint!.SetActive(p is LevelCardsPointEvent);
        if (ultPoint.Exists()) ultPoint!.SetActive(p is LevelTowerUltPointEvent);
        if (point.Exists() && p is not null) point!.Color = p.TimelineMarkerColor;
        // Markers are reused, and LevelProgressStep switches off those it doesn't need, so each
        // set-up has to switch the object on again.
        SceneObject.SetActive(true);
        MoveTo(ox);
    }

    public void MoveTo(float ox)
    {
        var r = rect ?? Transform as RectTransform;
        if (r is not null) r.AnchoredPosition = new Vector2(ox, 0f);
    }

    public void GrayOut()
    {
        if (point.Exists()) point!.Color = passed;
    }
}
