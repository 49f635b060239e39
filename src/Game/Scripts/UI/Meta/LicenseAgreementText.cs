using Bootstrap;

namespace UI;

/// <summary>The agreement text of the start screen with its privacy-policy and terms-of-use links.</summary>
public class LicenseAgreementText : Behaviour
{
    public Text? agreementText;

    /// <summary>The text with {0} for the privacy-policy link and {1} for the terms-of-use link.</summary>
    public string agreementFormat = "";

    protected override void Start()
    {
        SceneObject.SetActive(!SettingsSaveUtils.AgreementSet);
        if (!agreementText.Exists()) return;
        var settings = MorrowfenPrototypeSettings.Instance;
        try
        {
            agreementText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, agreementFormat, settings.PrivacyPolicyURL, settings.TermsOfUseURL);
        }
        catch (FormatException)
        {
            // A broken format still shows its words rather than nothing.
            Log.Error($"The agreement format of '{Name}' is not a valid format with two placeholders.");
            agreementText.Value = agreementFormat;
        }
    }
}
