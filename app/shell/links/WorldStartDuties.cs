using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Notices;
using Lumvex.Engine.Core;

namespace Lumvex.App.Shell.Links;

/// <summary>
/// What the home room does when it first shows, done by the "05 World" placeholder until the room comes: a
/// parked link is handled (and nothing more), else the start notices show once a run.
/// </summary>
public sealed class WorldStartDuties : Component
{
    protected override void Start()
    {
        if (!string.IsNullOrEmpty(App.path))
        {
            var path = App.path;
            App.path = null;
            DeeplinkHandler.DoWork(path);
            return;
        }
        // The first-run outfit feed ("tut.001") belongs to the room; until it comes the notices show on a first run too.
        if (App.isReviewVersion) return;
        if (App.noticeList is { Count: > 0 } notices)
        {
            App.noticeList = new List<NoticeData>();
            DialogNotice.Show(notices, null);
        }
    }
}
