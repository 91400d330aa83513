// Recording a test host's mix into a SoundCapture.
using Compline.Engine;

namespace Compline.Testing;

public sealed partial class SoundCapture
{
    /// <summary>Starts recording the host's mix to a temporary file; Stop() returns what was heard.</summary>
    public static Recording Record(TestHost host) => new(host);

    /// <summary>
    /// Attaches a capture to the host's mixer on construction and detaches it at the first Stop or
    /// Dispose. Stop loads the temporary file into memory and deletes it, so a Dispose after it has
    /// nothing left to do.
    /// </summary>
    public sealed class Recording : IDisposable
    {
        readonly AudioMixer _mixer;
        readonly AudioCapture _capture;
        bool _stopped;

        internal Recording(TestHost host)
        {
            _mixer = AudioSystem.Of(host.Runtime).Mixer;
            var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"compline-capture-{Guid.NewGuid():N}.wav");
            _capture = _mixer.Capture = AudioCapture.Create(path, _mixer.OutputRate);
        }

        public string Path => _capture.Path;

        public SoundCapture Stop()
        {
            // Detached and closed before reading, so the file is complete when it is decoded.
            if (!_stopped) { _stopped = true; _mixer.Capture = null; _capture.Dispose(); }
            var c = Read(_capture.Path);
            File.Delete(_capture.Path);
            return c;
        }

        public void Dispose()
        {
            // Without a Stop, the recording is thrown away unread.
            if (_stopped) return;
            _stopped = true;
            _mixer.Capture = null;
            _capture.Dispose();
            File.Delete(_capture.Path);
        }
    }
}
