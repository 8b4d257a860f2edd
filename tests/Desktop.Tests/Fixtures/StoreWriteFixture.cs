using System.Runtime.InteropServices;
using Gridline.Platform.Engine;
using Gridline.Platform.Media;

namespace Gridline.Desktop.Tests.Fixtures;

/// <summary>
/// The track with one write to the store and one change of a volume a few frames in, well inside
/// the store's autosave period, so only a clean shutdown can have saved them. The log line names
/// the process, so a test can signal the game rather than the virtual screen's wrapper. The
/// closing variant then asks the window to close the way a window manager does for its close button.
/// </summary>
public static partial class StoreWriteFixture
{
    public const string Name = "store-write";
    public const string ClosingName = "store-write-close";
    public const string Key = "FixtureWrite";
    public const int Value = 4242;
    public const float MusicVolume = 0.25f;
    public const string WrittenLine = "Fixture wrote the store in process ";

    public static void Build(Scene scene)
    {
        TrackFixture.Build(scene);
        scene.CreateObject("StoreWriter").AddBehaviour<StoreWriter>();
    }

    public static void BuildClosing(Scene scene)
    {
        TrackFixture.Build(scene);
        scene.CreateObject("StoreWriter").AddBehaviour<StoreWriter>().close = true;
    }

    private sealed class StoreWriter : Behaviour
    {
        public bool close;
        private int frames;

        protected override void Update()
        {
            frames++;
            if (frames == 10)
            {
                Store.SetInt(Key, Value);
                AudioListener.MusicVolume = MusicVolume;
                Log.Info(WrittenLine + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            if (close && frames == 12) X11Close.Request();
        }
    }

    /// <summary>Sends the window the WM_DELETE_WINDOW message of the X11 window-manager protocol.</summary>
    private static unsafe partial class X11Close
    {
        private const string Library = "libX11.so.6";

        public static void Request()
        {
            var display = XOpenDisplay(null);
            if (display == 0) throw new InvalidOperationException("no X display");
            try
            {
                var window = FindTopLevel(display, Host.WindowHost.Title);
                // An XClientMessageEvent inside the 24-long XEvent union, laid out for 64-bit Linux.
                var e = stackalloc long[24];
                e[0] = 33; // ClientMessage
                e[2] = 1; // send_event
                e[3] = display;
                e[4] = window;
                e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", 0);
                e[6] = 32; // format
                e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
                _ = XSendEvent(display, window, 0, 0, e);
                _ = XFlush(display);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }

        /// <summary>The virtual screen has no window manager, so the game's window is a child of the root.</summary>
        private static nint FindTopLevel(nint display, string title)
        {
            nint root = XDefaultRootWindow(display);
            nint* children;
            if (XQueryTree(display, root, out _, out _, &children, out uint count) == 0) throw new InvalidOperationException("cannot list the windows");
            try
            {
                for (uint i = 0; i < count; i++)
                {
                    byte* name;
                    if (XFetchName(display, children[i], &name) == 0 || name == null) continue;
                    var text = Marshal.PtrToStringUTF8((nint)name);
                    _ = XFree(name);
                    if (text == title) return children[i];
                }
            }
            finally
            {
                if (children != null) _ = XFree(children);
            }

            throw new InvalidOperationException($"no window named {title}");
        }

        [LibraryImport(Library)]
        private static partial nint XOpenDisplay(byte* name);

        [LibraryImport(Library)]
        private static partial nint XDefaultRootWindow(nint display);

        [LibraryImport(Library)]
        private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, nint** children, out uint count);

        [LibraryImport(Library)]
        private static partial int XFetchName(nint display, nint window, byte** name);

        [LibraryImport(Library)]
        private static partial int XFree(void* data);

        [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
        private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

        [LibraryImport(Library)]
        private static partial int XSendEvent(nint display, nint window, int propagate, long mask, long* e);

        [LibraryImport(Library)]
        private static partial int XFlush(nint display);

        [LibraryImport(Library)]
        private static partial int XCloseDisplay(nint display);
    }
}
