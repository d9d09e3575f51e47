using System.Runtime.InteropServices;

namespace Tilecourt;

/// <summary>
/// Turns Ctrl+C, SIGTERM, SIGHUP (the terminal that started the game closed) and SIGQUIT into a normal quit, so the
/// game saves and writes its outputs first.
/// </summary>
public sealed class SignalQuit : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;

    public SignalQuit(GameSession session)
    {
        void Handler(PosixSignalContext context)
        {
            context.Cancel = true;
            // Lines logged so far are on disk even if the quit that follows never finishes.
            session.Engine.Log.Flush();
            session.RequestQuit();
        }
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, Handler),
            PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Handler),
        ];
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
