// raylib keeps one window and one GL context per process: window tests must never run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
