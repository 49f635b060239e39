/*
 * Builds small interface objects for the view tests: Rect makes an object with a centred, sized
 * rectangle, Add puts a component on it, and the typed helpers call Add with a default name.
 */
using UI;

namespace Morrowfen.Game.Tests.Interface;

/// <summary>Small interface trees for the view tests.</summary>
internal static class Ui
{
    public static RectTransform Rect(string name, Transform? parent = null, float width = 100, float height = 40, bool active = true)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(width, height);
        o.SetActive(active);
        return rt;
    }

    public static T Add<T>(string name, Transform? parent = null, bool active = true, float width = 100) where T : Component, new()
    {
        // Rect has already applied the active flag, so with active: false the component lands on
        // an inactive object and the test can fill its fields before switching it on.
        var rt = Rect(name, parent, width, active: active);
        return rt.SceneObject.AddComponent<T>();
    }

    public static Text Text(Transform parent, string name = "Text") => Add<Text>(name, parent);
    public static Image Image(Transform parent, string name = "Image", float width = 100) => Add<Image>(name, parent, width: width);
    public static Button Button(Transform parent, string name = "Button") => Add<Button>(name, parent);

    public static void Show(IUiWindow w) => w.OnShow();
}
