using Brisvane.Modules;

namespace Brisvane.Privacy;

/// <summary>Stands in for a kit this build does not ship; it removes itself as soon as it is created.</summary>
public class ConsentPrivacyManager : DestroyOnAwake
{
}
