using Brisvane.Modules;

namespace Brisvane.Analytics;

/// <summary>Stands in for a kit this build does not ship; it removes itself as soon as it is created.</summary>
public class DromskQuarrinManager : DestroyOnAwake
{
}
