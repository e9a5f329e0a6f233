/*
 * Checks how ShareImage hands pictures to Android, through a share sheet or the gallery, by
 * comparing the calls recorded by a fake Java bridge. The constructor registers the Java classes
 * and one component. Share tests make a request, step the scene by a frame and then read the
 * calls, while gallery tests call the static save directly. The SDK level, the device flag and
 * _refuseShares can be changed between requests, and the call list keeps growing within a test.
 */
using Dotmosa.Android;
using Dotmosa.Runtime.Core;
using Dotmosa.Runtime.Graphics;
using Dotmosa.Runtime.Services.Java;
using Dotmosa.Tests.Fakes;

namespace Dotmosa.Tests.Android;

public sealed class ShareImageTests : IDisposable
{
    /// <summary>
    /// Compared character by character: the blanks at both ends and the line break belong to the
    /// expected text.
    /// </summary>
    private const string ShareText = " Try to color this #tessaryart \nhttps://dotmosa.app ";

    private readonly TestServices _app;
    private readonly FakeJavaObject _activity;
    private readonly Scene _scene;
    private readonly ShareImage _share;
    /// <summary>
    /// Message of the exception that startActivity throws; null lets the share through. It is read
    /// at call time, so a test can refuse one share and allow the next.
    /// </summary>
    private string? _refuseShares;

    public ShareImageTests() : this(isDevice: true)
    {
    }

    /// <summary>
    /// Private, because xUnit accepts only one public constructor on a test class. The off-device
    /// test uses it to build a second, separate set of fakes.
    /// </summary>
    private ShareImageTests(bool isDevice)
    {
        _app = new TestServices(isDevice: isDevice);
        FakeJava java = _app.Java;
        _activity = java.Object("activity").Method(JavaNames.StartActivity, _ => _refuseShares is null ? null : throw new JavaException(_refuseShares));
        java.Class(JavaNames.GamePlayerClass).Field(JavaNames.CurrentActivity, _activity);
        java.Class(JavaNames.FileClass).Constructor(args => java.Object("file " + args[0]));
        // The answer's label wraps the label of the file, argument 2, so the expected putExtra
        // line shows which file the address came from.
        java.Class(JavaNames.FileProviderClass).Method(JavaNames.GetUriForFile, args => java.Object("content of " + ((FakeJavaObject)args[2]!).Label));
        // The parsed address is labelled with its own text, so a plain file address appears
        // unchanged in the intent's extra.
        java.Class(JavaNames.UriClass).Method(JavaNames.Parse, args => java.Object((string)args[0]!));
        java.Class(JavaNames.IntentClass)
            .Field(JavaNames.ActionSend, "SEND").Field(JavaNames.ExtraStream, "STREAM")
            .Field(JavaNames.ExtraText, "TEXT").Field(JavaNames.ExtraSubject, "SUBJECT")
            .Constructor(_ => java.Object("intent").Method(JavaNames.SetAction).Method(JavaNames.PutExtra).Method(JavaNames.SetType));
        // A level above the switch at 24, so tests that set no level go through the file provider.
        SetSdk(34);
        _scene = _app.NewScene();
        _share = _scene.CreateObject("Controls").AddComponent<ShareImage>();
    }

    public void Dispose() => _app.Dispose();

    [Fact]
    public void From_sdk_24_the_picture_goes_to_the_share_sheet_through_the_file_provider()
    {
        // The lowest level that uses the provider; 23 is tested below as the highest that does
        // not.
        SetSdk(24);
        // Collection 2 and number 3 give "image2a3" plus a suffix for the kind of file.
        string path = _app.DataDirectory + "/image2a3share.png";

        _share.ShareImageNow(2, 3);
        _scene.Step(0.02f);

        // The order matters as well: the provider's address is obtained before the intent is
        // created.
        Assert.Equal(
        [
            $"new File({path})",
            $"FileProvider.getUriForFile(activity, com.kelvaroe.dotmosa.fileProvider, file {path})",
            "new Intent()",
            "intent.setAction(SEND)",
            $"intent.putExtra(STREAM, content of file {path})",
            $"intent.putExtra(TEXT, {ShareText})",
            "intent.putExtra(SUBJECT, Dotmosa)",
            "intent.setType(image/png)",
            "activity.startActivity(intent)",
        ], _app.Java.Calls);
        // A finished share must release the component, or this second request would be ignored and
        // the count would stay at 1.
        _share.ShareImageNow(2, 3);
        _scene.Step(0.02f);
        Assert.Equal(2, _app.Java.Calls.Count(call => call == "activity.startActivity(intent)"));
    }

    [Fact]
    public void Up_to_sdk_23_the_share_sheet_gets_a_plain_file_address()
    {
        SetSdk(23);
        string path = _app.DataDirectory + "/image2a3gif.gif";

        _share.ShareGIFNow(2, 3);
        _scene.Step(0.02f);

        // No File object and no provider call appear at this level; the address is parsed from
        // text only after the intent has its action.
        Assert.Equal(
        [
            "new Intent()",
            "intent.setAction(SEND)",
            $"Uri.parse(file://{path})",
            $"intent.putExtra(STREAM, file://{path})",
            $"intent.putExtra(TEXT, {ShareText})",
            "intent.putExtra(SUBJECT, Dotmosa)",
            "intent.setType(image/gif)",
            "activity.startActivity(intent)",
        ], _app.Java.Calls);
    }

    /// <summary>
    /// 23 and 24 pin both sides of the switch, while 1 and 34 show that it holds further away.
    /// </summary>
    [Theory]
    [InlineData(1, "file://")]
    [InlineData(23, "file://")]
    [InlineData(24, "content of file ")]
    [InlineData(34, "content of file ")]
    public void The_address_kind_follows_the_sdk_level(int sdk, string addressStart)
    {
        SetSdk(sdk);

        _share.ShareImageNow(0, 0);
        _scene.Step(0.02f);

        Assert.Single(_app.Java.Calls, call => call == $"intent.putExtra(STREAM, {addressStart}{_app.DataDirectory}/image0a0share.png)");
    }

    /// <summary>
    /// The "a" between the numbers keeps names apart: 12 and 345 give image12a345, while 123 and 45
    /// would give image123a45. A negative collection keeps its minus sign.
    /// </summary>
    [Theory]
    [InlineData(true, -1, 0, "/image-1a0share.png", "image/png")]
    [InlineData(false, -1, 0, "/image-1a0gif.gif", "image/gif")]
    [InlineData(true, 12, 345, "/image12a345share.png", "image/png")]
    public void Each_command_shares_its_own_file_of_the_picture(bool png, int collection, int num, string file, string type)
    {
        if (png)
            _share.ShareImageNow(collection, num);
        else
            _share.ShareGIFNow(collection, num);
        _scene.Step(0.02f);

        // A File call is made only from level 24 on, so this check relies on the constructor's
        // level 34.
        Assert.Contains($"new File({_app.DataDirectory}{file})", _app.Java.Calls);
        Assert.Contains($"intent.setType({type})", _app.Java.Calls);
    }

    [Fact]
    public void Of_two_requests_in_one_frame_only_the_first_opens_a_share_sheet_and_the_next_frame_shares_again()
    {
        // No frame passes between the two requests, so the first is still under way and the GIF is
        // dropped rather than queued.
        _share.ShareImageNow(1, 1);
        _share.ShareGIFNow(1, 1);
        _scene.Step(0.02f);

        Assert.Equal(1, _app.Java.Calls.Count(call => call == "activity.startActivity(intent)"));
        Assert.Contains("intent.setType(image/png)", _app.Java.Calls);
        Assert.DoesNotContain("intent.setType(image/gif)", _app.Java.Calls);

        _share.ShareGIFNow(1, 1);
        _scene.Step(0.02f);
        Assert.Equal(2, _app.Java.Calls.Count(call => call == "activity.startActivity(intent)"));
    }

    [Fact]
    public void A_share_stopped_with_its_object_leaves_the_next_one_free()
    {
        // The share is interrupted before a frame has run. The busy state must end with it, or the
        // GIF request would be ignored after reactivation.
        _share.ShareImageNow(1, 1);
        _share.GameObject.SetActive(false);
        _share.GameObject.SetActive(true);

        _share.ShareGIFNow(1, 1);
        _scene.Step(0.02f);
        // Exactly one type, the GIF's, also proves that the interrupted picture share does not
        // resume.
        Assert.Equal(["intent.setType(image/gif)"], _app.Java.Calls.Where(call => call.StartsWith("intent.setType", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_request_made_while_a_share_is_under_way_is_ignored()
    {
        _share.ShareImageNow(1, 1);
        _share.ShareGIFNow(1, 1);
        _scene.Step(0.02f);

        Assert.Equal(["intent.setType(image/png)"], _app.Java.Calls.Where(call => call.StartsWith("intent.setType", StringComparison.Ordinal)));
    }

    [Fact]
    public void Off_a_device_a_share_completes_without_any_platform_call()
    {
        using var offDevice = new ShareImageTests(isDevice: false);

        // The Java classes are registered here too, so an empty call list means that the component
        // made no call, not that calls failed.
        offDevice._share.ShareImageNow(1, 2);
        offDevice._share.ShareGIFNow(1, 2);
        offDevice._scene.Step(0.02f);

        Assert.Empty(offDevice._app.Java.Calls);
        // Turning the flag on for the same component shows that it is consulted per share, and
        // that the off-device requests left nothing blocked.
        offDevice._app.Platform.IsDevice = true;
        offDevice._share.ShareImageNow(1, 2);
        offDevice._scene.Step(0.02f);
        Assert.Single(offDevice._app.Java.Calls, call => call == "activity.startActivity(intent)");
    }

    [Fact]
    public void A_failed_share_is_logged_and_does_not_block_the_next_one()
    {
        _refuseShares = "ActivityNotFoundException: no app takes image/png";

        _share.ShareImageNow(1, 2);
        _scene.Step(0.02f);

        Assert.Equal(["ShareError ActivityNotFoundException: no app takes image/png"], _app.Log.Errors);

        _refuseShares = null;
        _share.ShareImageNow(1, 2);
        _scene.Step(0.02f);

        // The refused attempt counts as well, since the fake records a call even when its answer
        // throws: one refused plus one accepted makes 2.
        Assert.Equal(2, _app.Java.Calls.Count(call => call == "activity.startActivity(intent)"));
    }

    [Fact]
    public void A_missing_java_class_is_a_failed_share_too()
    {
        // With no Java classes at all, the first lookup fails. The error names the build version
        // class because the SDK level is asked for before anything else.
        using var bare = new TestServices(isDevice: true);
        Scene scene = bare.NewScene();
        ShareImage share = scene.CreateObject("Controls").AddComponent<ShareImage>();

        share.ShareImageNow(1, 2);
        scene.Step(0.02f);

        Assert.Equal(["ShareError ClassNotFoundException: android.os.Build$VERSION"], bare.Log.Errors);
        share.ShareGIFNow(1, 2);
        scene.Step(0.02f);
        // A second error means that the second request was tried, so the first failure had
        // released the component.
        Assert.Equal(2, bare.Log.Errors.Count);
    }

    [Fact]
    public void A_gallery_save_hands_the_pictures_png_to_the_media_store_and_returns_its_address()
    {
        FakeJava java = _app.Java;
        byte[]? decoded = null;
        _activity.Method(JavaNames.GetContentResolver, _ => java.Object("resolver"));
        java.Class(JavaNames.BitmapFactoryClass).Method(JavaNames.DecodeByteArray, args =>
        {
            // Keeps the bytes passed to Android, so the test can decode them again and compare
            // pixels.
            decoded = (byte[])args[0]!;
            return java.Object("bitmap");
        });
        java.Class(JavaNames.MediaStoreImagesMediaClass).Method(JavaNames.InsertImage, _ => "content://media/external/images/media/7");
        Texture2D image = Picture();

        string? address = ShareImage.SaveImageToGallery(_app.Services, image, "Image", "Collection3No12");

        Assert.Equal("content://media/external/images/media/7", address);
        // The decoder gets the array, offset 0 and the full length; the insert takes title and
        // then description after the bitmap.
        Assert.Equal(
        [
            "activity.getContentResolver()",
            $"BitmapFactory.decodeByteArray(byte[{decoded!.Length}], 0, {decoded.Length})",
            "MediaStore$Images$Media.insertImage(resolver, bitmap, Image, Collection3No12)",
        ], java.Calls);
        // PNG is lossless, so the pixels must match exactly, including the colour of the fully
        // transparent one.
        Assert.Equal(image.GetPixels32(), ImageCodec.Decode(decoded).GetPixels32());
    }

    [Fact]
    public void The_gallery_keeps_the_activity_it_found_first_and_passes_on_an_absent_answer()
    {
        FakeJava java = _app.Java;
        java.Class(JavaNames.BitmapFactoryClass).Method(JavaNames.DecodeByteArray, _ => java.Object("bitmap"));
        // Registered without an answer, so the insert yields null, which the save must return
        // instead of throwing.
        java.Class(JavaNames.MediaStoreImagesMediaClass).Method(JavaNames.InsertImage);
        _activity.Method(JavaNames.GetContentResolver, _ => java.Object("resolver"));
        // Has its own label and resolver, so the call list tells which activity was asked.
        FakeJavaObject later = java.Object("later activity").Method(JavaNames.GetContentResolver, _ => java.Object("other resolver"));

        Assert.Null(ShareImage.SaveImageToGallery(_app.Services, Picture(), "Image", "Collection0No0"));
        java.Class(JavaNames.GamePlayerClass).Field(JavaNames.CurrentActivity, later);
        ShareImage.SaveImageToGallery(_app.Services, Picture(), "Image", "Collection0No1");

        // The resolver is requested again on the second save, but from the first activity,
        // although the current one was replaced in between.
        Assert.Equal(2, java.Calls.Count(call => call == "activity.getContentResolver()"));
        Assert.DoesNotContain("later activity.getContentResolver()", java.Calls);
    }

    [Fact]
    public void A_bitmap_that_android_cannot_decode_fails_the_gallery_save()
    {
        _activity.Method(JavaNames.GetContentResolver, _ => _app.Java.Object("resolver"));
        // Without an answer the decoder yields null. The save must throw at that point, before a
        // missing bitmap reaches the insert.
        _app.Java.Class(JavaNames.BitmapFactoryClass).Method(JavaNames.DecodeByteArray);
        _app.Java.Class(JavaNames.MediaStoreImagesMediaClass).Method(JavaNames.InsertImage, _ => "content://never");

        Assert.Throws<JavaException>(() => ShareImage.SaveImageToGallery(_app.Services, Picture(), "Image", "Collection0No0"));
        Assert.DoesNotContain(_app.Java.Calls, call => call.Contains("insertImage", StringComparison.Ordinal));
    }

    /// <summary>
    /// Overwrites the earlier level, so a test calls it before its request.
    /// </summary>
    private void SetSdk(int sdk) => _app.Java.Class(JavaNames.BuildVersionClass).Field(JavaNames.SdkInt, sdk);

    /// <summary>
    /// Four different pixels, so swapped rows, columns or colour channels would show in a
    /// comparison. The last has colour but no opacity.
    /// </summary>
    private static Texture2D Picture()
    {
        var image = new Texture2D(2, 2);
        image.SetPixels32([new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 0)]);
        return image;
    }
}
