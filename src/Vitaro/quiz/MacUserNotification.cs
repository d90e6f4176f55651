using System.Diagnostics;
using System.Runtime.InteropServices;
using Vitaro.Engine.Core;

namespace Vitaro.Quiz;

/// <summary>
/// Posts a user notification from this process through Foundation's NSUserNotificationCenter,
/// called through the Objective-C runtime. macOS files a notification under the bundle of the
/// process that posts it and opens that bundle when it is clicked, so from inside Vitaro.app the
/// click opens Vitaro. Outside a bundle the default center is nil and nothing is posted.
/// </summary>
public static class MacUserNotification
{
    private const string objc = "/usr/lib/libobjc.A.dylib";
    private const string foundation = "/System/Library/Frameworks/Foundation.framework/Foundation";

    /// <summary>How long the run loop turns after posting, so the request reaches the notification
    /// service before the process ends.</summary>
    private static readonly TimeSpan settle = TimeSpan.FromSeconds(1.5);

    /// <summary>Posts it; false when this is no macOS, the process has no bundle identifier, or
    /// anything on the way failed (the caller then tries the next way). Never throws.</summary>
    /// <param name="id">the notification's identifier: a later one with the same id replaces it</param>
    public static bool Deliver(string title, string text, string id)
    {
        if (!OperatingSystem.IsMacOS()) return false;
        try
        {
            return Post(title, text, id);
        }
        catch (Exception e)
        {
            Log.Info("Reminders: the app's own notification failed: " + e.Message);
            return false;
        }
    }

    private static bool Post(string title, string text, string id)
    {
        if (!NativeLibrary.TryLoad(foundation, out _)) return false;
        IntPtr pool = objc_autoreleasePoolPush();
        try
        {
            IntPtr bundle = Send(Class("NSBundle"), Sel("mainBundle"));
            if (bundle == IntPtr.Zero || Send(bundle, Sel("bundleIdentifier")) == IntPtr.Zero) return false;
            IntPtr centerClass = Class("NSUserNotificationCenter");
            IntPtr noteClass = Class("NSUserNotification");
            if (centerClass == IntPtr.Zero || noteClass == IntPtr.Zero) return false;
            IntPtr center = Send(centerClass, Sel("defaultUserNotificationCenter"));
            if (center == IntPtr.Zero || !Responds(center, "deliverNotification:")) return false;
            IntPtr note = Send(Send(noteClass, Sel("alloc")), Sel("init"));
            if (note == IntPtr.Zero) return false;
            try
            {
                // A message a class does not know raises an Objective-C exception, which ends the process.
                if (!Responds(note, "setTitle:") || !Responds(note, "setInformativeText:") || !Responds(note, "setIdentifier:")) return false;
                SendVoid(note, Sel("setTitle:"), NSString(title));
                SendVoid(note, Sel("setInformativeText:"), NSString(text));
                SendVoid(note, Sel("setIdentifier:"), NSString(id));
                SendVoid(center, Sel("deliverNotification:"), note);
                TurnRunLoop(settle);
            }
            finally
            {
                SendVoid(note, Sel("release"));
            }
            return true;
        }
        finally
        {
            objc_autoreleasePoolPop(pool);
        }
    }

    /// <summary>Runs this thread's run loop in short steps; with nothing attached it returns at
    /// once, so the thread then sleeps the step instead.</summary>
    private static void TurnRunLoop(TimeSpan total)
    {
        IntPtr loop = Send(Class("NSRunLoop"), Sel("currentRunLoop"));
        IntPtr dateClass = Class("NSDate");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < total)
        {
            var step = Stopwatch.StartNew();
            IntPtr until = SendDouble(dateClass, Sel("dateWithTimeIntervalSinceNow:"), 0.1);
            if (loop != IntPtr.Zero && until != IntPtr.Zero) SendVoid(loop, Sel("runUntilDate:"), until);
            if (step.ElapsedMilliseconds < 50) Thread.Sleep(100);
        }
    }

    /// <summary>An autoreleased NSString holding <paramref name="s"/> (a NUL would end it early, so none goes in).</summary>
    private static IntPtr NSString(string s)
    {
        IntPtr utf8 = Marshal.StringToCoTaskMemUTF8(s.Replace("\0", "", StringComparison.Ordinal));
        try
        {
            return Send(Class("NSString"), Sel("stringWithUTF8String:"), utf8);
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    private static IntPtr Class(string name) => objc_getClass(name);

    private static bool Responds(IntPtr receiver, string selector) =>
        SendByte(receiver, Sel("respondsToSelector:"), Sel(selector)) != 0;

    private static IntPtr Sel(string name) => sel_registerName(name);

    // objc_msgSend takes the method's own arguments in the platform's normal calling convention,
    // so each shape of call gets its own typed declaration.
    [DllImport(objc, EntryPoint = "objc_msgSend")]
    private static extern IntPtr Send(IntPtr receiver, IntPtr selector);

    [DllImport(objc, EntryPoint = "objc_msgSend")]
    private static extern IntPtr Send(IntPtr receiver, IntPtr selector, IntPtr argument);

    [DllImport(objc, EntryPoint = "objc_msgSend")]
    private static extern void SendVoid(IntPtr receiver, IntPtr selector);

    [DllImport(objc, EntryPoint = "objc_msgSend")]
    private static extern void SendVoid(IntPtr receiver, IntPtr selector, IntPtr argument);

    /// <summary>For a BOOL result (one byte on both Apple architectures).</summary>
    [DllImport(objc, EntryPoint = "objc_msgSend")]
    private static extern byte SendByte(IntPtr receiver, IntPtr selector, IntPtr argument);

    [DllImport(objc, EntryPoint = "objc_msgSend")]
    private static extern IntPtr SendDouble(IntPtr receiver, IntPtr selector, double argument);

    [DllImport(objc)]
    private static extern IntPtr objc_getClass([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(objc)]
    private static extern IntPtr sel_registerName([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport(objc)]
    private static extern IntPtr objc_autoreleasePoolPush();

    [DllImport(objc)]
    private static extern void objc_autoreleasePoolPop(IntPtr pool);
}
