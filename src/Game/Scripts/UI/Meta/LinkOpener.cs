namespace UI;

/// <summary>Opens the link of its text under a click in the system browser.</summary>
public class LinkOpener : Behaviour, IPointerClickHandler
{
    [SerializeField] private Text? _text;

    public Text? TextComponent
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>Fills the text from the same object, as resetting the component does.</summary>
    public void Reset() => _text = GetComponent<Text>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!_text.Exists())
        {
            Log.Error("Text component is null");
            return;
        }
        var link = _text.FindLinkIdAt(eventData.Position);
        if (link is null) return;
        UrlOpener.Open(link);
    }
}
