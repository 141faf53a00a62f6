namespace Platform;

/// <summary>The match's configuration, as handed to the state context so that states can look records up.</summary>
public class ContentProvider
{
    public readonly ConfigContext configContext;

    public ContentProvider(ConfigContext configContext)
    {
        ArgumentNullException.ThrowIfNull(configContext);
        this.configContext = configContext;
    }
}
