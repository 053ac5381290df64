/*
 * Sets up what an engine test needs and removes it again: a temporary scenes folder, a component
 * registry and an engine built on both. Tests write scenes first, then step the engine with
 * Frames, and dispose the fixture at the end.
 */
using Versefold.Platform.Core;
using Versefold.Platform.Scenes;

namespace Versefold.Tests.Platform;

/// <summary>A fresh engine on the 1/60 s fixed step, with a private scenes folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public const float Step = 1f / 60f;

    public EngineFixture(Action<ComponentRegistry>? register = null)
    {
        ScenesFolder = Directory.CreateTempSubdirectory("vf-scenes-").FullName;
        Kinds = new ComponentRegistry();
        // Kinds are registered before the engine is built on the registry.
        register?.Invoke(Kinds);
        Engine = new Engine(Kinds, ScenesFolder);
        // Input state is static and would otherwise carry over from the previous test.
        Versefold.Platform.Input.Input.Reset();
    }

    public Engine Engine { get; }
    public ComponentRegistry Kinds { get; }
    public string ScenesFolder { get; }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++)
            Engine.Step(Step);
    }

    public void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(ScenesFolder, name + ".json"), json);

    public void Dispose()
    {
        Engine.Dispose();
        // A folder that can't be deleted should not fail a test that has passed.
        try { Directory.Delete(ScenesFolder, true); } catch (IOException) { }
    }
}
