namespace Brisvane.Privacy;

/// <summary>The player's privacy status: the country and whether a consent dialog applies. Immutable; listeners only read it.</summary>
public class ClientPrivacyStatus
{
    private readonly string countryCode = "";
    private readonly ConsentDialogState consentDialogState;

    public ClientPrivacyStatus(string countryCode, ConsentDialogState consentDialogState)
    {
        this.countryCode = countryCode ?? "";
        this.consentDialogState = consentDialogState;
    }

    public string CountryCode => countryCode;

    public ConsentDialogState ConsentDialogState => consentDialogState;
}
