using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Sorvell.Dev;

/// <summary>
/// The least of a window manager for a virtual X screen, so that a window there can be minimised as on a desktop: it
/// maps and places windows as they ask, and honours the iconify request (WM_CHANGE_STATE to Iconic, or
/// _NET_WM_STATE_HIDDEN added) by unmapping the window and setting WM_STATE Iconic and _NET_WM_STATE_HIDDEN, which is
/// what a program reads as being minimised; <see cref="Restore"/> undoes it. Its own connection is used on its own thread
/// only. Dispose it before the X screen ends.
/// </summary>
public sealed unsafe class XWindowManager : IDisposable
{
    const long SubstructureRedirectMask = 1L << 20, SubstructureNotifyMask = 1L << 19;
    const int MapRequest = 20, ConfigureRequest = 23, ClientMessage = 33;
    const int NormalState = 1, IconicState = 3;
    const int PropModeReplace = 0;
    const nuint XaAtom = 4, XaCardinal = 6;

    readonly nint _display;
    readonly nint _root;
    readonly nuint _wmState, _wmChangeState, _netWmState, _netHidden, _netSupported;
    readonly Thread _thread;
    readonly ConcurrentQueue<Action> _asked = new();
    volatile bool _running = true;
    int _iconified;

    XWindowManager(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
        _wmState = Atom("WM_STATE");
        _wmChangeState = Atom("WM_CHANGE_STATE");
        _netWmState = Atom("_NET_WM_STATE");
        _netHidden = Atom("_NET_WM_STATE_HIDDEN");
        _netSupported = Atom("_NET_SUPPORTED");
        _thread = new Thread(Run) { IsBackground = true, Name = "window manager" };
    }

    /// <summary>Windows iconified so far.</summary>
    public int Iconified => Volatile.Read(ref _iconified);

    /// <summary>Manages the screen <paramref name="display"/> (":N"), or null with why not (another manager holds it).</summary>
    public static XWindowManager? Start(string display, out string problem)
    {
        problem = "";
        nint connection;
        try { connection = XOpenDisplay(display); }
        catch (DllNotFoundException) { problem = "libX11 is not installed"; return null; }
        if (connection == 0)
        {
            problem = "could not connect to " + display;
            return null;
        }
        // Xlib's default is to end the process on any protocol error: a window that went away between two requests is not one.
        XSetErrorHandler(&IgnoreError);
        var manager = new XWindowManager(connection);
        XSelectInput(connection, manager._root, (nint)(SubstructureRedirectMask | SubstructureNotifyMask));
        XSync(connection, 0);
        var supported = stackalloc nuint[] { manager._netWmState, manager._netHidden };
        XChangeProperty(connection, manager._root, manager._netSupported, XaAtom, 32, PropModeReplace, (byte*)supported, 2);
        XSync(connection, 0);
        manager._thread.Start();
        return manager;
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    /// <summary>Maps an iconified window again and takes its hidden state away.</summary>
    public void Restore(nint window) => _asked.Enqueue(() =>
    {
        SetStates(window, NormalState, hidden: false);
        XMapWindow(_display, window);
    });

    void Run()
    {
        var ev = stackalloc long[24];
        using var gate = new ManualResetEventSlim();
        while (_running)
        {
            while (_asked.TryDequeue(out var asked)) asked();
            XFlush(_display);
            if (XPending(_display) == 0)
            {
                gate.Wait(5);
                continue;
            }
            XNextEvent(_display, ev);
            switch ((int)ev[0])
            {
                case MapRequest:
                    SetStates(ev[5], NormalState, hidden: false);
                    XMapWindow(_display, (nint)ev[5]);
                    break;
                case ConfigureRequest:
                    {
                        // x, y, width, height, border as ints from byte 48, then above at 72, detail at 80, the mask at 88.
                        var fields = (int*)((byte*)ev + 48);
                        var changes = stackalloc long[5];
                        var asInts = (int*)changes;
                        for (var i = 0; i < 5; i++) asInts[i] = fields[i];
                        changes[3] = ev[9];
                        ((int*)changes)[8] = *(int*)((byte*)ev + 80);
                        XConfigureWindow(_display, (nint)ev[5], (uint)ev[11], changes);
                        break;
                    }
                case ClientMessage:
                    {
                        var window = (nint)ev[4];
                        var type = (nuint)ev[5];
                        // data.l[0..4] from byte 56: the iconify request's state, or _NET_WM_STATE's action and two atoms.
                        if (type == _wmChangeState && ev[7] == IconicState) Iconify(window);
                        else if (type == _netWmState && ev[7] is 1 or 2 && ((nuint)ev[8] == _netHidden || (nuint)ev[9] == _netHidden)) Iconify(window);
                        else if (type == _netWmState && ev[7] == 0 && ((nuint)ev[8] == _netHidden || (nuint)ev[9] == _netHidden)) Restore(window);
                        break;
                    }
            }
        }
    }

    void Iconify(nint window)
    {
        SetStates(window, IconicState, hidden: true);
        XUnmapWindow(_display, window);
        Interlocked.Increment(ref _iconified);
    }

    void SetStates(long window, int state, bool hidden)
    {
        var wmState = stackalloc long[] { state, 0 };
        XChangeProperty(_display, (nint)window, _wmState, _wmState, 32, PropModeReplace, (byte*)wmState, 2);
        var net = stackalloc nuint[] { _netHidden };
        XChangeProperty(_display, (nint)window, _netWmState, XaAtom, 32, PropModeReplace, (byte*)net, hidden ? 1 : 0);
    }

    nuint Atom(string name) => XInternAtom(_display, name, 0);

    public void Dispose()
    {
        _running = false;
        if (_thread.IsAlive) _thread.Join(1000);
        XCloseDisplay(_display);
    }

    const string X11 = "libX11.so.6";

    [DllImport(X11)] static extern nint XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern int XSelectInput(nint display, nint window, nint mask);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern int XFlush(nint display);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, long* ev);
    [DllImport(X11)] static extern int XMapWindow(nint display, nint window);
    [DllImport(X11)] static extern int XUnmapWindow(nint display, nint window);
    [DllImport(X11)] static extern int XConfigureWindow(nint display, nint window, uint mask, long* changes);
    [DllImport(X11)] static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(X11)] static extern int XChangeProperty(nint display, nint window, nuint property, nuint type, int format, int mode, byte* data, int count);
    [DllImport(X11)] static extern nint XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
