/*
 * Lets the store's flush fail, recover and fail again, and counts the notices shown to the player
 * over the whole run.
 */
using HaulRoad.Engine.Platform;
using HaulRoad.Game.Tests.GameFlow;

namespace HaulRoad.Game.Tests.Data;

[Collection("Game")]
public sealed class SaveFailureNoticeTests
{
    [Fact]
    public void AFailedSaveIsToldOnceAndAgainOnlyAfterASaveSucceededAndEveryFlushRetries()
    {
        var store = new MemoryKeyValueStore { FailFlushesWith = "No space left on device" };
        TestGame.Start(store);
        // Counts every matching request since the start, so the number never goes down and a
        // repeated notice shows as one more.
        int Notices() => UIManager.Instance.Requests.Count(r => r.Screen == typeof(NoticeDlg) && Equals(r.Args.FirstOrDefault(), SaveFailureNotice.Fallback));

        AppData.Instance.level = 4;
        AppData.Instance.SaveData();
        AppData.Instance.SaveData();
        Assert.Equal(1, Notices());
        // The second save tried the flush again although its notice was held back.
        Assert.Equal(2, store.FlushCount);
        Assert.Empty(store.Flushed);

        store.FailFlushesWith = null;
        AppData.Instance.SaveData();
        Assert.Contains("\"level\":4", store.Flushed[AppData.StoreKey], StringComparison.Ordinal);
        // Success shows nothing itself but makes the next failure count as new, which raises the
        // count to 2 below.
        Assert.Equal(1, Notices());

        store.FailFlushesWith = "Read-only file system";
        AppData.Instance.SaveData();
        Assert.Equal(2, Notices());
    }
}
