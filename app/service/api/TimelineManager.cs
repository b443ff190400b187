namespace Lumvex.App.Service.Api;

/// <summary>One page of timeline entries, dealt into two columns by their cell heights.</summary>
public sealed class TimelineManager
{
    public const int CountPerPage = 30;

    public List<TimelineData> list = new();
    public readonly List<TimelineData> oddList = new();
    public readonly List<TimelineData> evenList = new();

    public int Count => oddList.Count + evenList.Count;

    public void Add(TimelineData entry) => list.Add(entry);

    /// <summary>Greedy deal from sums of 0: an entry goes left while the left column is not the taller one.</summary>
    public void SortList()
    {
        oddList.Clear();
        evenList.Clear();
        int odd = 0, even = 0;
        foreach (var entry in list)
        {
            if (odd <= even)
            {
                oddList.Add(entry);
                odd += entry.GetSize();
            }
            else
            {
                evenList.Add(entry);
                even += entry.GetSize();
            }
        }
    }
}
