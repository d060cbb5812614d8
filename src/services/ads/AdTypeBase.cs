namespace Corvane;

/// <summary>The root of every ad kind: holds the shared settings.</summary>
public abstract class AdTypeBase
{
    protected readonly AdSettings _settings;

    protected AdTypeBase(AdSettings settings) => _settings = settings;

    public abstract bool IsReady();
    public abstract bool Show();
    public abstract void Dispose();
}
