/*
 * Sends push messages to the desktop's notification service over one D-Bus connection, opened by
 * the first message and reused by later ones. Show starts a send and returns at once; ShowAsync
 * does the work one call at a time and reports whether the service answered. A missing bus or a
 * caught bus error switches the notifier off, and later calls return false without trying the bus.
 */
using Lanternfall.Engine;
using Tmds.DBus.Protocol;

namespace Lanternfall.Services.Push;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus (Linux desktops). A
/// machine without a session bus or without the service gets one log line, and the game's own toast only.
/// </summary>
/// <param name="address">The bus to use; the session bus when null.</param>
public sealed class DesktopNotifier(ILog log, string? address = null) : IDesktopNotifier, IDisposable
{
    /// <summary>
    /// Guards the two fields below across awaits, where a lock statement cannot be held.
    /// </summary>
    private readonly SemaphoreSlim _one = new(1, 1);
    private DBusConnection? _connection;
    /// <summary>
    /// Never reset, so one caught failure lasts for this object's lifetime and is logged once.
    /// </summary>
    private bool _unavailable;

    public static IDesktopNotifier Connect(ILog log) => new DesktopNotifier(log);

    public void Show(PushMessage message) => _ = ShowAsync(message);

    public async Task<bool> ShowAsync(PushMessage message)
    {
        await _one.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_unavailable) return false;
            if (_connection == null)
            {
                // Only null falls back to the session bus; an empty address counts as no bus.
                if ((address ?? DBusAddress.Session) is not { Length: > 0 } bus)
                {
                    Unavailable("no session bus");
                    return false;
                }
                var connection = new DBusConnection(bus);
                await connection.ConnectAsync().ConfigureAwait(false);
                // Stored only once connected, so a failed attempt leaves the field null.
                _connection = connection;
            }
            await _connection.CallMethodAsync(Notify(_connection, message)).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusConnectFailedException or DBusMessageException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Unavailable(e.GetType().Name);
            return false;
        }
        finally
        {
            _one.Release();
        }
    }

    private void Unavailable(string why)
    {
        _unavailable = true;
        log.Log($"No desktop notification service ({why}); messages show in the game only");
    }

    /// <summary>org.freedesktop.Notifications.Notify(app, replaces, icon, summary, body, actions, hints, timeout).</summary>
    private static MessageBuffer Notify(DBusConnection connection, PushMessage message)
    {
        using var writer = connection.GetMessageWriter();
        // The signature fixes the order and types of the writes below: "u" is the 0, "as" the
        // empty actions, "a{sv}" the empty hints, "i" the -1.
        writer.WriteMethodCallHeader("org.freedesktop.Notifications", "/org/freedesktop/Notifications", "org.freedesktop.Notifications",
            "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString("Lanternfall");
        // Zero replaces no earlier notification, so messages do not overwrite each other.
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(message.Title.Length > 0 ? message.Title : "Lanternfall");
        writer.WriteString(message.Body);
        writer.WriteArray(Array.Empty<string>());
        writer.WriteDictionaryEnd(writer.WriteDictionaryStart());
        // Minus one leaves the display time to the notification service.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _one.Dispose();
    }
}
