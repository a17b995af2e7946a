using System.Reflection;
using Cadence.Services.Storage;

namespace Cadence.Services.Configuration;

/// <summary>
/// Puts the configuration cache in front of whichever store the server was given. The store is
/// wrapped so that a save made through it, from the admin endpoints or the admin page, clears the
/// cache the moment it is committed; every other call passes through as it is, whatever the store
/// learns to do later.
/// </summary>
public static class ConfigCaching
{
    public static void AddTo(IServiceCollection services, IConfiguration configuration)
    {
        var inner = services.LastOrDefault(d => d.ServiceType == typeof(IServiceStore))
            ?? throw new InvalidOperationException("the configuration cache needs a store registered first");
        services.Remove(inner);
        var options = configuration.GetSection(ConfigCacheOptions.Section).Get<ConfigCacheOptions>() ?? new ConfigCacheOptions();
        var lifetime = TimeSpan.FromSeconds(Math.Max(0, options.Seconds));
        services.AddSingleton(provider => new Stores(Resolve(inner, provider)));
        services.AddSingleton(provider => new ConfigCache(provider.GetRequiredService<Stores>().Inner, provider.GetRequiredService<TimeProvider>(), lifetime));
        services.AddSingleton(provider => SaveWatch.Around(provider.GetRequiredService<Stores>().Inner, provider.GetRequiredService<ConfigCache>()));
    }

    private static IServiceStore Resolve(ServiceDescriptor descriptor, IServiceProvider provider) => (IServiceStore)(
        descriptor.ImplementationInstance
        ?? descriptor.ImplementationFactory?.Invoke(provider)
        ?? ActivatorUtilities.CreateInstance(provider, descriptor.ImplementationType!));

    // The one store the server was given, shared by the cache and the wrapper.
    private sealed record Stores(IServiceStore Inner);

    /// <summary>The store as it was, but for the cache cleared by each configuration save.</summary>
    public class SaveWatch : DispatchProxy
    {
        private IServiceStore _inner = null!;
        private ConfigCache _cache = null!;

        public static IServiceStore Around(IServiceStore inner, ConfigCache cache)
        {
            var proxy = Create<IServiceStore, SaveWatch>();
            var watch = (SaveWatch)(object)proxy;
            watch._inner = inner;
            watch._cache = cache;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            ArgumentNullException.ThrowIfNull(targetMethod);
            object? result;
            try
            {
                result = targetMethod.Invoke(_inner, args);
            }
            catch (TargetInvocationException thrown) when (thrown.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(thrown.InnerException);
                throw;
            }

            return targetMethod.Name == nameof(IServiceStore.SetConfigAsync) && result is Task saving ? ForgetAfter(saving) : result;
        }

        private async Task ForgetAfter(Task saving)
        {
            try
            {
                await saving;
            }
            finally
            {
                // Also after a failure: whether the save reached the database is then unknown.
                _cache.Forget();
            }
        }
    }
}
