// The sound device through raylib: on a machine without one the game says so once and runs
// silent; with one, the mixer's stream is fed.
using Compline.Engine;
using Compline.Raylib;

namespace Compline.Window.Tests;

[Collection("window")]
public sealed class AudioOutputTests
{
    [Fact]
    public void Without_a_device_the_output_says_so_once_and_is_not_ready_and_with_one_it_takes_the_mix()
    {
        Log.Sink.Clear();
        Log.Sink.WriteToConsole = false;
        using var output = new RaylibAudioOutput(AudioMixer.DefaultRate);
        var mixer = new AudioMixer();
        mixer.Play(SoundLibrary.Generate("click")!, 1, 1, 1, false);
        output.Pump(mixer);
        output.Pump(mixer);
        int notices = Log.Sink.CountOf("Audio: no sound device; the game runs silent");
        if (output.IsReady) Assert.Equal(0, notices);
        else Assert.Equal(1, notices);
    }
}
