/*
 * Checks that the splash screen reports a saved game that could not be read, and stays silent when
 * the store is sound. Both halves use one temporary folder, so the second depends on what opening
 * the store in the first has left there.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Platform;
using Busline.Engine.Storage;
using Busline.Game.scenes;

namespace Busline.Game.Tests.Foundations;

[Collection("ClassWide")]
public class DamagedSaveNoticeTests
{
    [Fact]
    public void A_saved_game_that_could_not_be_read_is_reported_on_the_splash_screen_and_a_sound_one_is_not()
    {
        string dir = Directory.CreateTempSubdirectory("busline-notice-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, PreferenceStore.FileName), "this is not a saved game");
            var log = new DiagnosticLog(TextWriter.Null);
            using (var host = new HeadlessHost(PreferenceStore.Open(dir, log), registerScenes: c => GameScenes.Register(c.Director)))
            {
                host.LoadScene(SceneNames.Splash);
                host.Step();
                Assert.Contains("could not be read", host.LabelText("StoreNoticeText"));
            }
            // The first host is disposed by now, which frees the store for a second opening. No
            // file is repaired by the test itself, so this also shows that the damage is reported
            // once and not at every start.
            using (var host = new HeadlessHost(PreferenceStore.Open(dir, log), registerScenes: c => GameScenes.Register(c.Director)))
            {
                host.LoadScene(SceneNames.Splash);
                host.Step();
                Assert.Null(host.Find("StoreNotice"));
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
