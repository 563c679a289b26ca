/*
 * Checks that a single looping music plays at any checked moment, across scene changes through the
 * loading screen. OneMusic compares three views of it: the root objects, the object held by
 * GameRun and the audio voices. The test then compares voices by identity to tell a sound that
 * goes on from one started again.
 */
using TidyHouse.Game;

namespace TidyHouse.Tests.Navigation;

public class MusicTests
{
    const string Music = "sounds/music.sound.yaml";

    static List<Voice> MusicVoices(MenuRig rig) => rig.Engine.Audio.Voices.Where(v => v.Clip.Path == Music).ToList();

    static void OneMusic(MenuRig rig, string where)
    {
        var objects = rig.Engine.Roots.Where(r => r.Name == "BGMusic").ToList();
        Assert.True(objects.Count == 1, $"{where}: {objects.Count} music objects");
        Assert.Same(GameRun.Of(rig.Engine).Music, objects[0]);
        Assert.True(objects[0].KeptAcrossScenes, where);
        var voice = Assert.Single(MusicVoices(rig));
        // Ties the voice to the object, so a leftover voice of a removed music object would not
        // pass.
        Assert.Same(objects[0].Get<AudioSource>(), voice.Source);
        Assert.True(voice.Loop, where);
    }

    [Fact]
    public void One_music_plays_on_through_the_loading_screens_and_each_scene_with_its_own_starts_it_afresh()
    {
        using var rig = new MenuRig(store: new Dictionary<string, int> { [PersistentKeys.Consent] = 1 });
        rig.Load(SceneCatalog.MainMenu);
        rig.Frames(2);
        OneMusic(rig, "menu");

        foreach (var (number, name) in new[] { (1, SceneCatalog.Selection), (0, SceneCatalog.MainMenu), (1, SceneCatalog.Selection), (1, SceneCatalog.Selection) })
        {
            var playing = MusicVoices(rig).Single();
            LoadingScene.LoadScene(rig.Engine, number);
            // Waiting for the loading screen first is needed for the last pair, where the
            // selection leads to itself: waiting for the name alone would succeed at once on the
            // old scene.
            Assert.True(rig.StepUntilScene(SceneCatalog.Loading), name);
            rig.Frames(2);
            OneMusic(rig, "loading");
            Assert.Same(playing, MusicVoices(rig).Single()); // the same sound goes on

            Assert.True(rig.StepUntilScene(name), name);
            rig.Frames(2);
            OneMusic(rig, name);
            Assert.NotSame(playing, MusicVoices(rig).Single()); // the scene's own music object, from the start
        }
    }
}
