using Exhibition.Config;

namespace Exhibition.Launcher.Demo;

/// <summary>
/// The login screen's links in the demo: the product web site's addresses when they are configured,
/// otherwise the pages packaged with the client (assets/pages), which open in its web view.
/// </summary>
public static class DemoPages
{
    public const string About = "pages/about.html";
    public const string Register = "pages/register.html";
    public const string Contact = "pages/contact.html";

    public static void ApplyTo(DeploymentSettings deployment, URLs urls)
    {
        ArgumentNullException.ThrowIfNull(deployment);
        ArgumentNullException.ThrowIfNull(urls);
        urls.about = string.IsNullOrEmpty(deployment.aboutUrl) ? About : deployment.aboutUrl;
        urls.register = string.IsNullOrEmpty(deployment.registerUrl) ? Register : deployment.registerUrl;
        urls.contactUs = string.IsNullOrEmpty(deployment.contactUrl) ? Contact : deployment.contactUrl;
    }
}
