using Rickshaw.Runtime.Core;
using Rickshaw.Runtime.Logging;
using Rickshaw.Runtime.UI;

namespace Rickshaw.Game.Ads;

/// <summary>
/// The native ad panel: a card that shows the native ad the ad manager has loaded, and the cross-promotion
/// picture while there is none. The ad manager opens and closes it; a native ad that arrives while the
/// panel is open replaces the picture at once.
/// </summary>
public sealed class MyNativeAdController : Component, ISceneDataCheck
{
    private static readonly InstanceSlot<MyNativeAdController> slot = new();

    public SceneObject? nativeAdPanel;
    public SceneObject? nativeAdChoices;
    public SceneObject? nativeAdAdvertiser;
    public SceneObject? nativeAdIcon;
    public SceneObject? nativeAdImage;
    public SceneObject? nativeAdHeadline;
    public SceneObject? nativeAdClick;
    public SceneObject? nativeScreenCrossAd;

    public static MyNativeAdController? instance => slot.Value;

    public void CheckSceneData(List<string> problems)
    {
        if (nativeAdPanel == null || nativeAdChoices == null || nativeAdAdvertiser == null || nativeAdIcon == null
            || nativeAdImage == null || nativeAdHeadline == null || nativeAdClick == null || nativeScreenCrossAd == null)
        {
            problems.Add("the native ad panel and its seven parts must all be set");
        }
    }

    protected override void OnCreated()
    {
        slot.Claim(this);
        Owner.SetActive(false);
    }

    protected override void OnEnabled()
    {
        nativeAdPanel?.SetActive(false);
        nativeScreenCrossAd?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (MyAdsManager.instance is { unifiedNativeAdLoaded: true } && nativeAdPanel is { ActiveSelf: false })
        {
            nativeScreenCrossAd?.SetActive(false);
            ShowNativeAd();
        }
    }

    /// <summary>Takes the loaded ad: registers the panel's parts with it and fills them from its assets.</summary>
    public void ShowNativeAd()
    {
        if (MyAdsManager.instance is not { } ads)
        {
            Log.Warning($"{Owner.Path}: a native ad was to be shown with no ad manager.");
            return;
        }

        ads.unifiedNativeAdLoaded = false;
        ads.RegisterNativeAdObjects(nativeAdChoices, nativeAdAdvertiser, nativeAdIcon, nativeAdImage, nativeAdHeadline, nativeAdClick);
        if (nativeAdAdvertiser != null)
        {
            nativeAdAdvertiser.SetActive(ads.nativeAdAdvertiser != null);
            SetText(nativeAdAdvertiser, ads.nativeAdAdvertiser);
        }

        if (nativeAdIcon != null)
        {
            nativeAdIcon.SetActive(ads.nativeAdIconTexture != null);
            SetPicture(nativeAdIcon, ads.nativeAdIconTexture);
        }

        SetPicture(nativeAdChoices, ads.nativeAdChoices);
        SetPicture(nativeAdImage, ads.nativeAdImage);
        SetText(nativeAdHeadline, ads.nativeAdHeadline);
        SetText(nativeAdClick, ads.nativeAdClick);
        nativeAdPanel?.SetActive(true);
    }

    private static void SetText(SceneObject? o, string? text)
    {
        if (o?.FindInChildren<UiText>(includeInactive: true) is { } t && text != null)
        {
            t.Text = text;
        }
    }

    private static void SetPicture(SceneObject? o, Runtime.Rendering.Texture? picture)
    {
        if (o?.Get<UiImage>() is { } image && picture != null)
        {
            image.texture = picture;
        }
    }
}
