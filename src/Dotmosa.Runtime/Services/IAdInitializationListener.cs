namespace Dotmosa.Runtime.Services;

/// <summary>Told by the advertising SDK that its start has finished.</summary>
public interface IAdInitializationListener
{
    /// <param name="errors">What failed during the start; empty when nothing did.</param>
    void OnInitializationFinished(List<string> errors);
}
