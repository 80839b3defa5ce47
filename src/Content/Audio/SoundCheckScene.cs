using Engine.Audio;
using Engine.Rendering;

namespace Content.Audio;

/// <summary>
/// A sound check to listen to ("--scene sound-check"): from a camera that hears, a shot on the left, one on the
/// right, one close ahead and one far ahead, a second apart, each where a block stands, then a music loop that plays
/// on. Says on the log what it plays; the shot is always the same clip, so the four can be compared.
/// </summary>
public static class SoundCheckScene
{
    public const string SceneName = "sound-check";

    /// <summary>Where each shot sounds, from the camera (x to its right, z ahead).</summary>
    public static readonly Vector3 Left = new(-8f, 0f, 8f), Right = new(8f, 0f, 8f), Near = new(0f, 0f, 5f), Far = new(0f, 0f, 90f);

    /// <summary>Seconds after the scene starts at which the shots and the music begin.</summary>
    public const float FirstShotAt = 1f, ShotSpacing = 1f, MusicAt = 5f;

    /// <summary>The loop the check plays.</summary>
    public const string MusicName = GameSounds.MusicArena;

    public static void Register(EngineHost host) => host.Scenes.Register(SceneName, _ => Build());

    static void Build()
    {
        SceneLook.SkyAndSun(40f, 100f);
        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshRenderer>().Set(Meshes.Plane(240f, 240f, 4), new Material(Color.FromHex(0x6F8F5A), "Ground"));

        // the camera stands at the origin looking down +z, a little above the ground
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 3f, 0f);
        cam.Transform.LookAt(new Vector3(0f, 1.5f, 10f), Vec.Up);
        cam.AddComponent<Camera>().FieldOfView = 70f;
        cam.AddComponent<AudioListener>();

        var playerObj = new SceneObject(nameof(GameAudioPlayer));
        var player = playerObj.AddComponent<GameAudioPlayer>();
        player.sourcePrefab = GameBoot.PooledSourceTemplate;
        var sounds = new AudioMixerGroup(GameSounds.SoundMixerName);
        var music = new AudioMixerGroup(GameSounds.MusicMixerName);
        player.Audios = GameSounds.CreateAssets(sounds, music);
        // one clip for every shot: the game's shot picks between two
        var shot = new GameAudio { Name = "Check shot", Group = GameAudioGroup.Sound, Clip = GameSounds.Clips[GameSounds.Shot], Mixer = sounds, Volume = 0.8f };

        var check = new SceneObject("Sound check").AddComponent<SoundCheck>();
        check.Shot = shot;
        check.Music = player.GetAudio(MusicName);
        check.Camera = cam.Transform;
        foreach (var (at, colour) in new[] { (Left, 0xE0523A), (Right, 0x3A7BE0), (Near, 0xE0C33A), (Far, 0x9B3AE0) })
        {
            var block = new SceneObject("Block");
            block.Transform.Position = new Vector3(at.X, at == Far ? 3f : 1f, at.Z);
            block.AddComponent<MeshRenderer>().Set(Meshes.Box(at == Far ? 6f : 2f), new Material(Color.FromHex((uint)colour), "Block"));
        }
    }

    /// <summary>Plays the check on the real clock; never touches anything but the audio player.</summary>
    sealed class SoundCheck : Behaviour
    {
        public GameAudio? Shot, Music;
        public Transform? Camera;
        float started = -1f;
        int next;

        static readonly (string What, Vector3 At)[] Shots = { ("left", Left), ("right", Right), ("near", Near), ("far", Far) };

        protected override void Update()
        {
            if (started < 0f) started = Time.UnscaledTime;
            float t = Time.UnscaledTime - started;
            var player = GameAudioPlayer.Instance;
            while (next < Shots.Length && t >= FirstShotAt + next * ShotSpacing)
            {
                var (what, at) = Shots[next++];
                Log.Info($"Sound check: shot {what}");
                if (Shot != null && Camera != null) player.Play(Shot, Camera.TransformPoint(at), 0f);
            }
            if (next == Shots.Length && t >= MusicAt)
            {
                next++;
                Log.Info("Sound check: music");
                if (Music != null) player.Play(Music, 0f);
            }
        }
    }
}
