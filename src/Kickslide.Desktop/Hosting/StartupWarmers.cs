using System.Text.Json;
using Autofac;
using Engine;
using Game.Entity;
using Game.Settings;
using Serialization;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// Start-up spends most of its time compiling code the first time it runs: the JSON readers of
/// the content, the container's resolving machinery and the drawing code. These warm them on
/// spare cores while the wiring is being built and the window opens, so the threads doing that
/// find them compiled. The game's own frame code is left to compile as it first runs: compiling
/// all of it ahead cost more processor time and memory than the first frame gained.
/// </summary>
public static class StartupWarmers
{
    public static void Start()
    {
        _ = Task.Run(() => Quietly(Warmup.Rendering));
        _ = Task.Run(() => Quietly(() =>
        {
            JsonSerializer.Deserialize<EntityTemplate>("{\"class\":\"PlayerController\",\"look\":\"player\"}", ContentStore.JsonOptions);
            JsonSerializer.Deserialize<VisualSettings>("{}", ContentStore.JsonOptions);
            JsonSerializer.Deserialize<InputSettings>("{}", ContentStore.JsonOptions);
            JsonSerializer.Deserialize<GameplaySettings>("{}", ContentStore.JsonOptions);
            JsonSerializer.Deserialize<SfxSettings>("{}", ContentStore.JsonOptions);
        }));
        _ = Task.Run(() => Quietly(() =>
            JsonSerializer.Deserialize<SerializationContainer>(
                "{\"GridDimensions\":{\"Width\":1,\"Height\":1},\"Entities\":[{\"Type\":\"Wall\",\"Position\":{\"X\":0,\"Y\":0,\"Elevation\":0},\"Characteristics\":[{\"Name\":\"Solid\",\"Attributes\":[]}]}]}",
                GridDeserializer.ReadOptions)));
        _ = Task.Run(() => Quietly(() =>
        {
            var builder = new ContainerBuilder();
            builder.RegisterType<Probe>().AsSelf().SingleInstance();
            builder.RegisterType<Dependent>().AsSelf().InstancePerLifetimeScope();
            using var container = builder.Build();
            using var scope = container.BeginLifetimeScope("warm", b => b.RegisterInstance(new object()));
            scope.Resolve<Dependent>();
        }));
    }

    private static void Quietly(Action warm)
    {
        try
        {
            warm();
        }
        catch (Exception)
        {
            // Warming is only ever a head start: whatever fails here simply runs cold later.
        }
    }

    private sealed class Probe;

    private sealed class Dependent(Probe probe)
    {
        public Probe Probe { get; } = probe;
    }
}
