using System.Numerics;
using Gridline.Game.State;
using Gridline.Platform.Engine;
using Gridline.Platform.Storage;
using Gridline.Platform.Ui;

namespace Gridline.Game.Tests.Frontend;

/// <summary>An engine with a fixture scene, a store the test can fill first, and pointer and key helpers.</summary>
internal sealed class FrontendKit
{
    public FrontendKit(ProgressStore? store = null, IKeyBindings? keys = null)
    {
        Engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true, Store = store });
        if (keys is not null) Engine.Services.Set(keys);
        var screen = UiScreen.Of(Engine);
        screen.Width = 1280;
        screen.Height = 720;
    }

    public GameEngine Engine { get; }

    public ProgressStore Store => Engine.Store;

    public UiSystem Ui => UiSystem.Of(Engine.ActiveScene);

    /// <summary>Builds the scene and runs its first frame.</summary>
    public FrontendKit Load(Action<Scene> build)
    {
        Engine.Scenes.LoadFixture("frontend", build);
        Frame();
        return this;
    }

    public void Frame() => Engine.RunFrame(1 / 60.0);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Presses and releases the pointer on the middle of a control, one frame each.</summary>
    public void Click(Behaviour control)
    {
        Engine.Input.PointerPosition = control.GetBehaviour<RectTransform>()!.ScreenRect.Center;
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

    public void Type(string text)
    {
        Engine.Input.AddTypedText(text);
        Frame();
    }

    public static ProgressStore StoreWith(params (string Key, int Value)[] entries)
    {
        var s = new ProgressStore();
        foreach (var (k, v) in entries) s.SetInt(k, v);
        return s;
    }

    public static Vector2 Centre(Behaviour b) => b.GetBehaviour<RectTransform>()!.ScreenRect.Center;
}
