using System.Numerics;
using Gridline.Platform.Engine;
using Gridline.Platform.Ui;

namespace Gridline.Platform.Tests.Ui;

/// <summary>An engine with a fixture scene and helpers that drive the pointer and keys frame by frame.</summary>
internal sealed class UiTestKit
{
    public UiTestKit(Action<Scene> build, int width = 1280, int height = 720, bool unseen = false)
    {
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Unseen = unseen });
        Resize(width, height);
        Engine.Scenes.LoadFixture("ui", build);
        Engine.RunFrame(1 / 60.0);
    }

    public GameEngine Engine { get; }

    public UiSystem Ui => UiSystem.Of(Engine.ActiveScene);

    public void Resize(int width, int height)
    {
        var s = UiScreen.Of(Engine);
        s.Width = width;
        s.Height = height;
    }

    public void Frame() => Engine.RunFrame(1 / 60.0);

    /// <summary>Presses and releases the pointer at a window point, one frame each.</summary>
    public void Click(Vector2 at)
    {
        Engine.Input.PointerPosition = at;
        Engine.Input.SetPointer(true);
        Frame();
        Engine.Input.SetPointer(false);
        Frame();
    }

    public void Key(string name)
    {
        Engine.Input.SetKey(name, true);
        Frame();
        Engine.Input.SetKey(name, false);
        Frame();
    }

    public T Find<T>(string path) where T : class =>
        Engine.ActiveScene.FindByPath(path)?.GetBehaviour<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} at {path}");
}
