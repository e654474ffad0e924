using Microsoft.Extensions.Logging;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// The one logger factory the executable needs: every category goes to standard error. Made by
/// hand because the framework's factory brings its whole options machinery along, which costs
/// start-up time for nothing here.
/// </summary>
public sealed class StderrLoggerFactory(StderrLoggerProvider provider) : ILoggerFactory
{
    public ILogger CreateLogger(string categoryName) => provider.CreateLogger(categoryName);

    public void AddProvider(ILoggerProvider provider) =>
        throw new NotSupportedException("This factory writes to standard error only.");

    public void Dispose() => provider.Dispose();
}
