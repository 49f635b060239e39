namespace Bootstrap;

/// <summary>Prototype switches and the agreement links, loaded by name on first use.</summary>
public class MorrowfenPrototypeSettings : DataAsset
{
    public const string AssetName = "MorrowfenPrototypeSettings";

    private static MorrowfenPrototypeSettings? _instance;

    /// <summary>Kept for the content; nothing reads it.</summary>
    [SerializeField] private bool removeFakeLoading;
    [SerializeField] private bool disableTowerSurround;
    [SerializeField] private bool showCoreStats;
    [SerializeField] private string privacyPolicyURL = "";
    [SerializeField] private string termsOfUseURL = "";

    public static MorrowfenPrototypeSettings Instance
    {
        get
        {
            if (!_instance.Exists()) _instance = Resources.Load<MorrowfenPrototypeSettings>(AssetName);
            return _instance;
        }
    }

    public bool RemoveFakeLoading => removeFakeLoading;
    public bool DisableTowerSurround => disableTowerSurround;
    // Thrown in code by tools and tests as a designer throws it in the settings file.
    public bool ShowCoreStats { get => showCoreStats; internal set => showCoreStats = value; }
    public string PrivacyPolicyURL => privacyPolicyURL;
    public string TermsOfUseURL => termsOfUseURL;
}
