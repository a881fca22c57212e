using Scrivolo.Desktop;

namespace Scrivolo.Tests.Desktop;

public class AudioFilesTests
{
    [Theory]
    [InlineData("/game/content/Music/Theme.ogg", true)]
    [InlineData("content/music/theme.ogg", true)]
    [InlineData(@"C:\game\content\Music\Theme.ogg", true)]
    [InlineData("/game/content/Music/Extra/Theme.ogg", true)]
    [InlineData("/game/content/Sounds/Tick.ogg", false)]
    [InlineData("/game/content/Sounds/Levels/Level3.wav", false)]
    // Only folders count: a file or folder merely containing the word is a sound.
    [InlineData("/game/content/Sounds/Music.ogg", false)]
    [InlineData("/game/content/Musical/Theme.ogg", false)]
    [InlineData("Music", false)]
    // The nearest of Music and Sounds decides: the game may be installed under the user's own Music folder.
    [InlineData("/home/ann/Music/scrivolo/content/Sounds/Tick.ogg", false)]
    [InlineData("/home/ann/Music/scrivolo/content/Music/Theme.ogg", true)]
    [InlineData("/home/ann/Sounds/scrivolo/content/Music/Theme.ogg", true)]
    public void Files_in_a_Music_folder_are_streamed_and_the_rest_are_sounds(string path, bool streamed) =>
        Assert.Equal(streamed, AudioFiles.IsStreamed(path));
}
