using System.Numerics;

namespace Morrowfen.Engine;

/// <summary>Fades a subtree and controls whether it takes input.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SerializeField] private float alpha = 1f;
    [SerializeField] private bool interactable = true;
    [SerializeField] private bool blocksRaycasts = true;
    [SerializeField] private bool ignoreParentGroups;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get => interactable; set => interactable = value; }

    /// <summary>When false, nothing below is hit by pointer raycasts (it lets the pointer through).</summary>
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    public bool IgnoreParentGroups { get => ignoreParentGroups; set => ignoreParentGroups = value; }

    /// <summary>False when an enabled group above (or on) <paramref name="t"/> lets raycasts through.</summary>
    public static bool BlocksRaycastsAt(Transform t)
    {
        for (Transform? cur = t; cur is not null; cur = cur.Parent)
        {
            var comps = cur.SceneObject.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.blocksRaycasts) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) return true;
        }
        return true;
    }

    /// <summary>True when every enabled group above (and on) <paramref name="t"/> allows interaction.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (Transform? cur = t; cur is not null; cur = cur.Parent)
        {
            var so = cur.SceneObject;
            var comps = so.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.interactable) return false;
                    if (g.ignoreParentGroups) stop = true;
                }
            }
            if (stop) return true;
        }
        return true;
    }
}
