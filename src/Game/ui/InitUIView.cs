using System.Collections;
using System.Numerics;
using System.Text.Json;
using Brevant.Panel;
using Engine;
using Engine.Assets;
using Engine.UI;
using Engine.Video;
using TQ.Const;
using TQ.Core;
using Platform.Tweens;
using TQ.Panel;
using TQ.Utility;

namespace TQ.Mgr;

/// <summary>
/// The boot screen's page: the loading bar with its headline, detail line, percentage, download speed and time,
/// the version, and the panel of introduction pictures. It redraws itself every frame from the updaters' model.
/// Its elements are found by child path; one the template lacks is logged and left out.
/// </summary>
public class InitUIView : UIView
{
    public const string DisplayedPictureResource = "Data/displayedPicture";
    public const string PictureTemplate = "InitScene/Prefabs/DisplayedPic";
    public const string SpritesFolder = "InitScene/Sprites/";
    public const string VideosFolder = "videos";

    /// <summary>How long the introduction picture stays over a playing video, in seconds.</summary>
    public const float IntroducePictureSeconds = 2.5f;

    public UpdaterUIModel? updaterModel;

    public Text? messageLabel, importentMessageLabel, precent, downloadSpeed, downloadTime, versionLable, tipDescTxt;
    public Slider? progressBar;
    public RectTransform? progressFillArea, effPos, rotateIcon, imagePanel, imageContent, subPointContent, webGameContain;
    public Image? fillImage, introduceImage;
    public PositionTween? imageTween;
    public UIButton? lButton, rButton, playButton, rePlayButton;
    public TouchPan? touchPan;
    public GameObject? backStageTip;
    public UITab? imageTab, videoTab;
    public AudioPlayer? audioPlayer;
    public RawImage? disPlayImage;
    public VideoPlayer? videoPlayer;
    public GameObject? videoPanel;

    public float progressWith;
    public readonly List<string> imageList = new();
    public readonly List<string> descList = new();
    public readonly Dictionary<int, float> imageSubPos = new();
    public int imageSub;
    public float intervalTime;
    public float dragDis;
    public int changeImageTime = 3;
    public float touchDragDis = 10;
    public int videoSoundId = -1;
    public bool stopAudioFlag;
    public string audioPath = "";
    public string videoName = "";
    public string introduceImageName = "";
    public bool isPlaying;
    public bool isShowImage = true;

    /// <summary>Whether the page changes the introduction picture by itself (the template may turn it off).</summary>
    public bool autoChangeImage = true;

    int _slideStep = 1;
    bool _created, _videoFailed;
    float _videoShownTime;
    string _shown = "";

    /// <summary>Builds the screen from the template and the picture list; creating it is tracking step 2 of the boot.</summary>
    public override void OnCreate()
    {
        imageSub = 0;
        intervalTime = 0;
        dragDis = 0;
        videoSoundId = -1;
        isPlaying = false;
        isShowImage = true;
        _slideStep = 1;
        imageList.Clear();
        descList.Clear();
        imageSubPos.Clear();
        FindElements();
        if (messageLabel is not null) messageLabel.text = "";
        if (importentMessageLabel is not null) importentMessageLabel.text = "";
        if (progressFillArea is not null) progressWith = progressFillArea.rect.width;
        ReadPictureList();
        PlacePictures();
        BindControls();
        if (versionLable is not null) versionLable.text = VersionText();
        videoTab?.gameObject.SetActive(false);
        if (videoName.Length > 0) InitVideoPlayerPanel();
        SetScale(Vector3.Zero, progressBar, importentMessageLabel, messageLabel, precent, downloadSpeed, downloadTime);
        _created = true;
        GameLog.Log("boot screen: created");
        AppFacade.gameManager?.UpLoadPlayerInfo(2, 2);
    }

    // Removed before being appended, so building the screen again does not run a handler twice.
    void BindControls()
    {
        if (touchPan is not null)
        {
            touchPan.actionDrag -= OnPanDrag;
            touchPan.actionDrag += OnPanDrag;
            touchPan.actionRelease -= TouchPanRelease;
            touchPan.actionRelease += TouchPanRelease;
        }
        Bind(lButton, LeftBtnClick);
        Bind(rButton, RightBtnClick);
        Bind(playButton, PlayVideoClick);
        Bind(playButton, PlayVideo);
        Bind(rePlayButton, RePlayVideoClick);
        Bind(rePlayButton, PlayVideo);
        if (imageTab is not null) { imageTab.actionClick -= ImageTabClick; imageTab.actionClick += ImageTabClick; }
        if (videoTab is not null) { videoTab.actionClick -= VideoTabClick; videoTab.actionClick += VideoTabClick; }
    }

    static void Bind(UIButton? button, Action handler)
    {
        if (button is null) return;
        button.actionClick -= handler;
        button.actionClick += handler;
    }

    void OnPanDrag(Vector2 delta) => dragDis += delta.X;

    void FindElements()
    {
        var find = new ChildLookup(transform, "InitUIView");
        messageLabel = find.Get<Text>("Message");
        importentMessageLabel = find.Get<Text>("ImportentMessage");
        progressBar = find.Get<Slider>("ProgressBar");
        progressFillArea = find.Get<RectTransform>("ProgressBar/Fill Area");
        effPos = find.Get<RectTransform>("ProgressBar/Fill Area/EffConent/EffPos");
        fillImage = find.Get<Image>("ProgressBar/Fill Area/Fill");
        precent = find.Get<Text>("ProgressBar/Precent");
        rotateIcon = find.Get<RectTransform>("ProgressBar/Precent/RotateIcon");
        imagePanel = find.Get<RectTransform>("PanelGroup/ImagePanel");
        imageContent = find.Get<RectTransform>("PanelGroup/ImagePanel/ImageScroll/View/ImageContent");
        imageTween = imageContent is null ? null : imageContent.gameObject.GetComponent<PositionTween>() ?? imageContent.gameObject.AddComponent<PositionTween>();
        subPointContent = find.Get<RectTransform>("PanelGroup/ImagePanel/SubPointContent");
        lButton = find.Get<UIButton>("PanelGroup/ImagePanel/DirectionBtn/LeftBtn");
        rButton = find.Get<UIButton>("PanelGroup/ImagePanel/DirectionBtn/RightBtn");
        touchPan = find.Get<TouchPan>("PanelGroup/ImagePanel/TouchPan");
        downloadSpeed = find.Get<Text>("DownloadSpeed");
        downloadTime = find.Get<Text>("DownloadTime");
        versionLable = find.Get<Text>("VersionLabel");
        backStageTip = find.Object("BackStageTip");
        tipDescTxt = find.Get<Text>("PanelGroup/ImagePanel/TipDesc/TipDescTxt");
        webGameContain = find.Get<RectTransform>("WebGame/webContain");
        imageTab = find.Get<UITab>("TabGroup/ImageTab");
        videoTab = find.Get<UITab>("TabGroup/VideoTab");
        videoPanel = find.Object("PanelGroup/VideoPanel");
        videoPlayer = find.GetOrAdd<VideoPlayer>("PanelGroup/VideoPanel/VideoPlayer");
        audioPlayer = find.GetOrAdd<AudioPlayer>("PanelGroup/VideoPanel/AudioPlayer");
        disPlayImage = find.Get<RawImage>("PanelGroup/VideoPanel/DisPlayImage");
        playButton = find.Get<UIButton>("PanelGroup/VideoPanel/PlayButton");
        rePlayButton = find.Get<UIButton>("PanelGroup/VideoPanel/RePlayButton");
        introduceImage = find.Get<Image>("PanelGroup/VideoPanel/IntroduceImage");
    }

    /// <summary>"time", "moveDuration", "dragDis" and the pictures of "Data/displayedPicture"; a missing or broken file leaves the panel empty.</summary>
    void ReadPictureList()
    {
        var text = BuiltInResources.Load<TextAsset>(DisplayedPictureResource)?.text;
        if (text is null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the text is not a JSON object");
            if (root.TryGetProperty("time", out var time) && time.TryGetInt32(out var seconds)) changeImageTime = seconds;
            if (root.TryGetProperty("moveDuration", out var move) && move.TryGetSingle(out var duration) && imageTween is not null) imageTween.duration = duration;
            if (root.TryGetProperty("dragDis", out var drag) && drag.TryGetSingle(out var distance)) touchDragDis = distance;
            audioPath = Text(root, "audioName");
            videoName = Text(root, "videoName");
            introduceImageName = Text(root, "introduceImage");
            if (root.TryGetProperty("images", out var images) && images.ValueKind == JsonValueKind.Array)
                foreach (var entry in images.EnumerateArray())
                {
                    if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("image", out var name) || name.ValueKind != JsonValueKind.String) continue;
                    imageList.Add(name.GetString()!);
                    descList.Add(entry.TryGetProperty("desc", out var desc) && desc.ValueKind == JsonValueKind.String ? desc.GetString()! : "");
                }
        }
        catch (JsonException e)
        {
            GameLog.LogError($"InitUIView: \"{DisplayedPictureResource}\" cannot be read: {e.Message}");
        }
    }

    static string Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : "";

    /// <summary>One copy of the picture template per picture, side by side in the content; picture i is centred at slide position i.</summary>
    void PlacePictures()
    {
        if (imageContent is null || imageList.Count == 0) return;
        var template = BuiltInResources.Load<Prefab>(PictureTemplate);
        if (template is null) return;
        for (int i = imageContent.childCount - 1; i >= 0; i--) DestroyNow(imageContent.GetChild(i).gameObject);
        for (int i = 0; i < imageList.Count; i++)
        {
            var copy = template.Instantiate(imageContent);
            float w = copy.transform is RectTransform rt ? rt.rect.width : 0;
            copy.transform.localPosition = new Vector3(w * i + w / 2, 0, 0);
            copy.transform.localRotation = Quaternion.Identity;
            copy.transform.localScale = Vector3.One;
            if (copy.GetComponent<Image>() is { } image) image.sprite = BuiltInResources.Load<Sprite>(SpritesFolder + imageList[i]);
            imageSubPos[i] = -(w * i + w / 2);
        }
        imageContent.localPosition = new Vector3(imageSubPos[0], 0, 0);
        if (tipDescTxt is not null) tipDescTxt.text = descList[0];
    }

    string VersionText()
    {
        var format = GameConst.LANGUAGES.GetValueOrDefault("VERSION_TIP", "{0}");
        try { return string.Format(format, App.version); }
        catch (FormatException)
        {
            GameLog.LogError("InitUIView: the text \"VERSION_TIP\" is not a format with one value");
            return format;
        }
    }

    static void SetScale(Vector3 scale, params Component?[] elements)
    {
        foreach (var e in elements)
            if (e is not null) e.transform.localScale = scale;
    }

    /// <summary>Shows the bar, the detail line, the percentage and the download texts (unless the bar is hidden), and always the headline.</summary>
    public void ShowProgress()
    {
        if (!PUtil.isHideProgerssBar) SetScale(Vector3.One, progressBar, messageLabel, precent, downloadSpeed, downloadTime);
        SetScale(Vector3.One, importentMessageLabel);
        GameLog.Log("boot screen: progress shown");
    }

    public void ScaleImportentMessageLabel(bool bShow) => SetScale(bShow ? Vector3.One : Vector3.Zero, importentMessageLabel);

    /// <summary>The percentage shown for a progress: floor of progress × 100, at most 100, with a percent sign.</summary>
    public static string PercentText(float progress) => $"{Math.Min((int)MathF.Floor(progress * 100), 100)}%";

    protected override void OnUpdate()
    {
        if (!_created) return;
        if (updaterModel is { } model) Redraw(model);
        LookAfterVideo();
        if (autoChangeImage) MoveImageContent();
    }

    void Redraw(UpdaterUIModel model)
    {
        if (messageLabel is not null) messageLabel.text = model.message;
        if (importentMessageLabel is not null) importentMessageLabel.text = model.importentMessage;
        progressBar?.SetValueWithoutNotify(model.progress);
        var percent = PercentText(model.progress);
        if (precent is not null) precent.text = model.showProcess ? percent : "";
        if (effPos is not null && fillImage is not null) effPos.anchoredPosition = new Vector2(progressWith * fillImage.fillAmount, 0);
        if (downloadTime is not null) downloadTime.text = model.updateFlag ? model.downloadTimeStr : "";
        if (downloadSpeed is not null) downloadSpeed.text = model.updateFlag ? model.downloadSpeedStr : "";
        if (model.progress >= 1 && !stopAudioFlag)
        {
            stopAudioFlag = true;
            StopVideoSound();
        }
        var shown = model.importentMessage + " " + percent + (model.message.Length > 0 ? " " + model.message : "");
        if (shown == _shown) return;
        _shown = shown;
        GameLog.Log("boot screen: " + shown);
    }

    void StopVideoSound()
    {
        if (videoSoundId < 0) return;
        audioPlayer?.StopAudioById(videoSoundId);
        videoSoundId = -1;
    }

    public void LeftBtnClick()
    {
        intervalTime = 0;
        if (imageSub > 0) GoTo(imageSub - 1);
    }

    public void RightBtnClick()
    {
        intervalTime = 0;
        if (imageSub < imageList.Count - 1) GoTo(imageSub + 1);
    }

    /// <summary>A drag far enough to the right goes back a picture, far enough to the left goes forward.</summary>
    public void TouchPanRelease()
    {
        if (dragDis >= touchDragDis) LeftBtnClick();
        else if (dragDis <= -touchDragDis) RightBtnClick();
        dragDis = 0;
    }

    /// <summary>
    /// The automatic change: every <see cref="changeImageTime"/> seconds the next picture, turning back at either end,
    /// so every picture comes in turn.
    /// </summary>
    public void MoveImageContent()
    {
        if (imageList.Count < 2) return;
        intervalTime += Time.deltaTime;
        if (intervalTime < changeImageTime) return;
        intervalTime = 0;
        if (imageSub <= 0) _slideStep = 1;
        else if (imageSub >= imageList.Count - 1) _slideStep = -1;
        GoTo(Math.Clamp(imageSub + _slideStep, 0, imageList.Count - 1));
    }

    void GoTo(int index)
    {
        imageSub = index;
        if (imageContent is not null && imageTween is not null && imageSubPos.TryGetValue(index, out var x))
        {
            imageTween.SetPosition(imageContent.localPosition, new Vector3(x, 0, 0));
            imageTween.Play();
        }
        if (tipDescTxt is not null && index < descList.Count) tipDescTxt.text = descList[index];
    }

    public void ImageTabClick() => StopVideoSound();

    public void PlayVideoClick() => playButton?.gameObject.SetActive(false);

    /// <summary>Hides the replay button and the picture, and takes the ended video back to its start for the replay.</summary>
    public void RePlayVideoClick()
    {
        rePlayButton?.gameObject.SetActive(false);
        introduceImage?.gameObject.SetActive(false);
        if (videoPlayer is not null && !videoPlayer.isPlaying) videoPlayer.Stop();
    }

    /// <summary>
    /// A started video that is not playing (ended, or still preparing) shows the replay button and the introduction
    /// picture; the picture goes for good once the video has played for <see cref="IntroducePictureSeconds"/>.
    /// </summary>
    void LookAfterVideo()
    {
        bool playing = videoPlayer is { isPlaying: true };
        if (isPlaying && !playing)
        {
            rePlayButton?.gameObject.SetActive(true);
            introduceImage?.gameObject.SetActive(true);
        }
        else rePlayButton?.gameObject.SetActive(false);
        // Its own clock: sharing the pictures' change timer would make the pictures change twice as fast.
        if (playing) _videoShownTime += Time.deltaTime;
        if (_videoShownTime >= IntroducePictureSeconds && isShowImage && playing)
        {
            isShowImage = false;
            introduceImage?.gameObject.SetActive(false);
        }
    }

    // A hidden screen lets its decoder go (no ffmpeg left waiting for the whole run) and prepares again when shown.
    protected override void OnDisable()
    {
        if (videoPlayer is null || !_created) return;
        videoPlayer.Stop();
        isPlaying = false;
    }

    protected override void OnEnable()
    {
        if (_created && videoName.Length > 0 && videoPlayer is { isPrepared: false }) InitVideoPlayerPanel();
    }

    /// <summary>
    /// Sets up the introduction video: the display image shows the player's picture, the player reads
    /// "videos/" + the video name from the package and prepares without playing, and the pause routine waits for it.
    /// The video's own sound plays only when the list names no audio event for it.
    /// </summary>
    public void InitVideoPlayerPanel()
    {
        if (videoPlayer is null) return;
        videoPlayer.playOnAwake = false;
        videoPlayer.playSound = audioPath.Length == 0;
        videoPlayer.url = string.Format("{0}/{1}/{2}", App.streamingAssetsPath, VideosFolder, videoName);
        videoPlayer.prepareCompleted -= ShowVideoTexture;
        videoPlayer.prepareCompleted += ShowVideoTexture;
        videoPlayer.errorReceived -= VideoFailed;
        videoPlayer.errorReceived += VideoFailed;
        videoPlayer.Prepare();
        StartRoutine(PauseVideoWhenPrepared());
        if (introduceImage is not null && introduceImageName.Length > 0)
            introduceImage.sprite = BuiltInResources.Load<Sprite>(SpritesFolder + introduceImageName);
        rePlayButton?.gameObject.SetActive(false);
        GameLog.Log("boot screen: introduction video " + videoPlayer.url);
    }

    void ShowVideoTexture(VideoPlayer player)
    {
        if (disPlayImage is not null) disPlayImage.texture = player.texture;
    }

    void VideoFailed(VideoPlayer player, string error)
    {
        isPlaying = false;
        _videoFailed = true;
        GameLog.LogWarning("boot screen: the introduction video cannot play; the pictures stay");
    }

    /// <summary>Waits for the player to be prepared, then holds it and puts the video panel, its play button and picture in the pictures' place.</summary>
    IEnumerator PauseVideoWhenPrepared()
    {
        while (videoPlayer is { isPrepared: false } && !_videoFailed) yield return null;
        if (videoPlayer is not { isPrepared: true } player) yield break;
        player.Pause();
        GameLog.Log("boot screen: introduction video ready");
        imagePanel?.gameObject.SetActive(false);
        videoPanel?.SetActive(true);
        playButton?.gameObject.SetActive(true);
        introduceImage?.gameObject.SetActive(true);
    }

    public void InitVideo()
    {
        StartRoutine(PauseVideoWhenPrepared());
        rePlayButton?.gameObject.SetActive(false);
        isPlaying = false;
    }

    /// <summary>Plays the video and its audio event, at once when prepared, else as soon as it is.</summary>
    public void PlayVideo()
    {
        isPlaying = true;
        if (videoPlayer is null) return;
        if (videoPlayer.isPrepared) StartVideo();
        else
        {
            videoPlayer.prepareCompleted -= StartWhenPrepared;
            videoPlayer.prepareCompleted += StartWhenPrepared;
            videoPlayer.Prepare();
        }
    }

    void StartWhenPrepared(VideoPlayer player)
    {
        player.prepareCompleted -= StartWhenPrepared;
        StartVideo();
        introduceImage?.gameObject.SetActive(true);
        imagePanel?.gameObject.SetActive(false);
    }

    void StartVideo()
    {
        if (audioPath.Length > 0 && audioPlayer is not null)
        {
            StopVideoSound();
            videoSoundId = audioPlayer.PlayAudio(audioPath);
        }
        videoPlayer!.Play();
    }

    public void VideoTabClick() { }
}
