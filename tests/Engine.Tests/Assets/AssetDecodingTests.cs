using System.Numerics;
using System.Text;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>A script-defined record stored as a data asset.</summary>
public sealed class FontCharactersAssets
{
    public string characters = "";
    public int size;
}

public sealed class AssetDecodingTests : IDisposable
{
    readonly TestEngine _engine = new();
    readonly ContentFixture _content;

    public AssetDecodingTests() => _content = new ContentFixture(_engine);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData("pictures/checker.png", 6, 4, 255, 0, 0)]
    [InlineData("pictures/green.jpg", 5, 3, 0, 200, 0)]
    public void Decode_ReadsPngAndJpeg_AtThePicturesSize(string fixture, int width, int height, int r, int g, int b)
    {
        var texture = Texture2D.Decode(File.ReadAllBytes(ContentFixture.FixturePath(fixture)), "pic")!;
        Assert.Equal((width, height, "pic"), (texture.width, texture.height, texture.name));
        var pixel = texture.GetPixel(0, 0);
        Assert.InRange(Math.Abs(pixel.R8 - r) + Math.Abs(pixel.G8 - g) + Math.Abs(pixel.B8 - b), 0, 12);
        Assert.Equal(width * height * 4, texture.GetRawTextureData().Length);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 1, 2 })]
    public void Decode_RefusesBytesThatAreNotAPicture(byte[] bytes)
    {
        using var log = new LogCapture();
        Assert.Null(Texture2D.Decode(bytes, "junk"));
        Assert.Contains(log.Errors, e => e.Contains("junk"));
        var texture = new Texture2D(2, 2);
        Assert.False(texture.LoadImage(bytes));
        Assert.Equal((2, 2), (texture.width, texture.height));
    }

    [Theory]
    [InlineData("png", 30000, 30000, false)]
    [InlineData("png", 16385, 4, false)]
    [InlineData("png", 4, 16384, true)]
    [InlineData("png", -1, 4, false)]
    [InlineData("jpg", 30000, 30000, false)]
    [InlineData("jpg", 40, 16385, false)]
    public void PictureSize_IsCheckedFromTheHeader_BeforeDecoding(string type, int width, int height, bool withinLimit)
    {
        var bytes = type == "png" ? PngHeader(width, height) : JpegHeader(width, height);
        Assert.True(Texture2D.TryReadSize(bytes, out var w, out var h));
        Assert.Equal((width, height), (w, h));
        using var log = new LogCapture();
        Assert.Null(Texture2D.Decode(bytes, "bomb"));
        Assert.Equal(!withinLimit, log.Errors.Any(e => e.Contains("bomb") && e.Contains("refused")));
    }

    static byte[] PngHeader(int width, int height)
    {
        var b = new byte[64];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        b[24] = 8; b[25] = 6;
        return b;
    }

    static byte[] JpegHeader(int width, int height) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0, 17, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1,
    ];

    [Fact]
    public void EncodeToPNG_RoundTripsThePixels()
    {
        var texture = new Texture2D(3, 2, TextureFormat.RGB24);
        texture.SetPixel(2, 1, Color.red);
        var back = Texture2D.Decode(texture.EncodeToPNG(), "back")!;
        Assert.Equal((3, 2), (back.width, back.height));
        Assert.Equal(Color.red, back.GetPixel(2, 1));
        Assert.Equal(Color.black, back.GetPixel(0, 0));
    }

    [Fact]
    public void Gltf_BecomesModelMeshAndClip_InEngineSpace()
    {
        _content.Copy("hero.gltf", "models/hero.gltf").Build();
        var bundle = _content.Open("models/hero.gltf.bundle");
        Assert.Equal(["herobody", "hero", "wave"], bundle.GetAllAssetNames().OrderBy(n => n == "herobody" ? 0 : n == "hero" ? 1 : 2));
        var model = Assert.IsType<Model>(bundle.mainAsset);

        Assert.Equal(["Hero", "Hip", "Spine"], model.nodes.Select(n => n.name));
        Assert.Equal([-1, -1, 1], model.nodes.Select(n => n.parent));
        Assert.Equal(new Vector3(0, 0, -0.25f), model.nodes[1].localPosition);
        Assert.Equal("Hip/Spine", model.PathOf(2));
        Assert.Equal([1, 2], model.skins.Single().joints);

        var mesh = model.nodes[0].mesh!;
        Assert.Same(bundle.LoadAsset<Mesh>("herobody"), mesh);
        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal(new Vector3(0, 0, -1), mesh.normals[0]);
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.GetTriangles(0));
        Assert.Equal([0, 0, 1, 1], mesh.boneWeights.Select(w => w.boneIndex0));
        Assert.Equal(2, mesh.bindposes.Length);

        var clip = Assert.Single(model.clips);
        Assert.Equal(("wave", 1f), (clip.name, clip.length));
        var curve = Assert.Single(clip.curves);
        Assert.Equal(("Hip/Spine", "rotation", 4), (curve.path, curve.property, curve.width));
        Assert.Equal([0f, 1f], curve.times);
        Assert.Equal(0.38268343f, curve.values[6], 5); // a turn about z is unchanged by the z mirror
    }

    [Fact]
    public void ShaderVariantsControllerDataAudioAndFont_Load()
    {
        _content.Copy("hero.gltf", "models/hero.gltf")
            .Text("shader/lib/simple.glsl", "#shader Simple/Color\n#property _Color color 1 1 1 1\n#pass Forward\n#tags LightMode=Forward\n#keywords FOG_ON\n#vertex\nvoid main(){}\n#fragment\nvoid main(){}\n#pass Shadow\n#vertex\nv\n#fragment\nf\n")
            .Text("shader/lib/lib.svc", """{ "variants": [ { "shader": "Simple/Color", "pass": "Forward", "keywords": ["FOG_ON"] } ] }""")
            .Text("data/hero.controller", """
                { "parameters": [ { "name": "wave", "type": "Trigger" } ],
                  "layers": [ { "name": "Base", "defaultState": "Idle",
                    "states": [ { "name": "Idle" }, { "name": "Wave", "clip": "models/hero.gltf:wave", "loop": false } ],
                    "transitions": [ { "from": "Idle", "to": "Wave", "duration": 0.1, "conditions": [ { "parameter": "wave", "mode": "If" } ] } ] } ] }
                """)
            .Text("data/chars.asset", """{ "type": "FontCharactersAssets", "data": { "characters": "确定", "size": 24 } }""")
            .Bytes("data/click.wav", Wave(channels: 2, rate: 8000, samples: 400))
            .Bytes("data/face.ttf", [0, 1, 0, 0, 0, 10, 0, 0, 0, 0, 0, 0, 9, 9])
            .Build();
        var lib = _content.Open("shader/lib.bundle");
        var shader = lib.LoadAsset<Shader>("simple")!;
        Assert.Equal(("Simple/Color", 2), (shader.name, shader.passCount));
        Assert.Equal(("Forward", "FOG_ON"), (shader.passes[0].tags["LightMode"], shader.FindPass("forward")!.keywords.Single()));
        Assert.Contains("void main(){}", shader.passes[0].fragmentSource);
        var svc = lib.LoadAllAssets<ShaderVariantCollection>().Single();
        Assert.False(svc.isWarmedUp);
        svc.WarmUp();
        Assert.True(svc.isWarmedUp);

        var models = _content.Open("models/hero.gltf.bundle");
        var data = _content.Open("data.bundle");
        Assert.Equal(["data.bundle"], new[] { data.name });
        var controller = data.LoadAsset<AnimatorController>("hero")!;
        Assert.Same(models.LoadAsset<AnimationClip>("wave"), controller.layers[0].states[1].clip);
        Assert.Equal(AnimatorConditionMode.If, controller.layers[0].transitions[0].conditions[0].mode);

        var chars = data.LoadAsset<DataAsset<FontCharactersAssets>>("chars")!;
        Assert.Equal(("确定", 24), (chars.value.characters, chars.value.size));
        Assert.Equal("FontCharactersAssets", data.LoadAsset<DataAsset>("chars")!.typeName);
        using (var log = new LogCapture())
        {
            Assert.Null(data.LoadAsset<DataAsset<Settings>>("chars"));
            Assert.Contains(log.Errors, e => e.Contains("not a Settings"));
        }

        var clip = data.LoadAsset<AudioClip>("click")!;
        Assert.Equal(("wav", 2, 8000, 400, 0.05f), (clip.format, clip.channels, clip.frequency, clip.samples, clip.length));
        Assert.Equal(14, data.LoadAsset<Font>("face")!.bytes.Length);
    }

    [Fact]
    public void Shader_WithCodeOutsideASection_IsRefused()
    {
        var e = Assert.Throws<AssetLoadException>(() => Shader.Parse("#pass P\nstray code\n#vertex\nv\n#fragment\nf\n", "s"));
        Assert.Contains("line 2", e.Message);
    }

    static byte[] Wave(int channels, int rate, int samples)
    {
        var data = new byte[samples * channels * 2];
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + data.Length); w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate); w.Write(rate * channels * 2); w.Write((short)(channels * 2)); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(data.Length); w.Write(data);
        return s.ToArray();
    }
}
