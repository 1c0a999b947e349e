using Exhibition.App;
using Exhibition.Config;
using Exhibition.Engine.Logging;
using Exhibition.Networking.Core;
using Exhibition.Stage;
using Exhibition.Web;

namespace Exhibition.Net;

/// <summary>
/// Decides on the server where each arriving booth assistant stands. An assistant without a profile waits
/// for the floor's booth list, which is asked for once however many assistants are waiting; each booth of
/// the list that stands in this hall gives its assistant a profile at the booth's agent position.
/// </summary>
public sealed class AssistantServerManager(
    AssistantRepo assistantRepo,
    IWebRequestManager webRequestManager,
    BoothRepo boothRepo,
    ProjectRuntimeSetting runtimeSetting,
    ActionAgent agent)
{
    public const string NoBoothWithThatId = "no booth with that id.";
    public const string CantFindBoothForTheAgent = "cant find booth for the agent ";
    public const string BoothListNotAnswered = "the booth list for the assistants did not arrive.";

    /// <summary>How long a booth-list request may take before the waiting assistants are given up and the next one asks again.</summary>
    public const float BoothListTimeout = 30f;

    private readonly List<AssistantConnectionRequest> pendingRequests = [];
    private bool requesting;

    // Each booth-list request has its own number, so an answer that comes after its time-out cannot end a newer one.
    private int requestNumber;
    private ActionHandle? timeout;

    public bool Requesting => requesting;

    public int PendingCount => pendingRequests.Count;

    public void AssistatntValidationCheck(AssistantConnectionRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (assistantRepo.GetProfile(request.data.userInfo.userID) is { } profile)
        {
            Complete(request, profile);
            return;
        }

        pendingRequests.Add(request);
        if (requesting)
        {
            return;
        }

        requesting = true;
        var number = ++requestNumber;
        timeout = agent.Delay(() => GiveUp(number), BoothListTimeout);
        webRequestManager.RequestBooths(list => OnBoothList(number, list));
    }

    public void UpdateAssistantRepoAndTryAgain(List<BoothData> boothData)
    {
        ArgumentNullException.ThrowIfNull(boothData);
        AddProfiles(boothData);
        foreach (var request in pendingRequests)
        {
            if (assistantRepo.GetProfile(request.data.userInfo.userID) is { } profile)
            {
                Complete(request, profile);
            }
            else
            {
                Log.Error(CantFindBoothForTheAgent + request.data.userInfo.userID);
            }
        }

        EndRequest();
    }

    private static void Complete(AssistantConnectionRequest request, AssistantProfile profile) =>
        request.OnComplete(new AssistantValidationResult(profile, request.data, request.connection, request.alreadyConnected));

    private void OnBoothList(int number, List<BoothData>? list)
    {
        if (number != requestNumber || !requesting)
        {
            // Too late for its own assistants: keep what it tells, and place whoever it now covers.
            if (list is not null)
            {
                AddProfiles(list);
                CompleteCovered();
            }

            return;
        }

        if (list is null)
        {
            GiveUp(number);
            return;
        }

        UpdateAssistantRepoAndTryAgain(list);
    }

    /// <summary>The booth list failed or never came: nobody waits for it any longer, and the next assistant asks again.</summary>
    private void GiveUp(int number)
    {
        if (number != requestNumber || !requesting)
        {
            return;
        }

        Log.Error(BoothListNotAnswered);
        foreach (var request in pendingRequests)
        {
            Log.Error(CantFindBoothForTheAgent + request.data.userInfo.userID);
        }

        EndRequest();
    }

    private void EndRequest()
    {
        pendingRequests.Clear();
        requesting = false;
        agent.StopAction(timeout);
        timeout = null;
    }

    private void CompleteCovered()
    {
        for (var i = 0; i < pendingRequests.Count; i++)
        {
            var request = pendingRequests[i];
            if (assistantRepo.GetProfile(request.data.userInfo.userID) is { } profile)
            {
                pendingRequests.RemoveAt(i--);
                Complete(request, profile);
            }
        }
    }

    private void AddProfiles(List<BoothData> boothData)
    {
        var floor = runtimeSetting.floorNumber;
        foreach (var booth in boothData)
        {
            var key = booth.id + (booth.boothType * BoothTypes.TypeFactor) - (floor * BoothTypes.FloorFactor);
            if (boothRepo.booths.TryGetValue(key, out var record) && record.AgentPosition is { } place)
            {
                assistantRepo.AddProfile(booth.userID, place);
            }
            else
            {
                Log.Error(NoBoothWithThatId);
            }
        }
    }

    /// <summary>An assistant's record waiting for its place.</summary>
    public sealed class AssistantConnectionRequest(NetworkConnection connection, NetworkUserData data, Action<AssistantValidationResult> OnComplete, bool alreadyConnected)
    {
        public readonly NetworkConnection connection = connection;
        public readonly NetworkUserData data = data;
        public readonly Action<AssistantValidationResult> OnComplete = OnComplete;
        public readonly bool alreadyConnected = alreadyConnected;
    }

    /// <summary>The place found for an assistant, with what is needed to spawn it there.</summary>
    public sealed class AssistantValidationResult(AssistantProfile profile, NetworkUserData assistantData, NetworkConnection connection, bool alreadyConnected)
    {
        public readonly AssistantProfile profile = profile;
        public readonly NetworkUserData assistantData = assistantData;
        public readonly NetworkConnection connection = connection;
        public readonly bool alreadyConnected = alreadyConnected;
    }
}
