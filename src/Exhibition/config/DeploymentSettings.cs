namespace Exhibition.Config;

/// <summary>
/// Values that must not be built into the program: secrets and the product web site's addresses.
/// They come from environment variables or an optional, never committed deploy.json.
/// </summary>
public sealed class DeploymentSettings
{
    public string apiKey = string.Empty;
    public string moderationToken = string.Empty;
    public string controlPath = string.Empty;
    public int controlPort;
    public string aboutUrl = string.Empty;
    public string registerUrl = string.Empty;
    public string contactUrl = string.Empty;

    // The floor server's own identity record.
    public string serverEmail = string.Empty;
    public string serverAvatar = string.Empty;
    public string serverApiToken = string.Empty;

    public bool HasControlEndpoint => controlPort > 0 && !string.IsNullOrEmpty(controlPath);

    /// <summary>Copies the addresses and the API key into the URL asset.</summary>
    public void ApplyTo(URLs urls)
    {
        urls.apiKey = apiKey;
        urls.about = aboutUrl;
        urls.register = registerUrl;
        urls.contactUs = contactUrl;
    }
}
