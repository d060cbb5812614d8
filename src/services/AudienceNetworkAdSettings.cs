using Fourfold.Engine;
using Fourfold.Sdk.AdNetwork;

namespace Corvane.AudienceNetwork;

/// <summary>The ad network's data-processing options, set through its Java settings class.</summary>
public static class AdSettings
{
    public static void SetDataProcessingOptions(string[] dataProcessingOptions) =>
        Call([dataProcessingOptions]);

    public static void SetDataProcessingOptions(string[] dataProcessingOptions, int country, int state) =>
        Call([dataProcessingOptions, country, state]);

    private static void Call(object?[] args)
    {
        // A missing Java class must not stop the rest of the services' start.
        try
        {
            using var settings = new JavaClass(AdNetworkJava.SettingsClassName);
            settings.CallStatic("setDataProcessingOptions", args);
        }
        catch (JavaException e)
        {
            Debug.LogException(e);
        }
    }
}
