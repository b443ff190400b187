# The diagnostic scene: the exception tester raises its first exception, a capture is written, a swipe is seen.
#! args --diagnostics
#! window 450x800
timeout 60
wait-scene Diagnostics
wait-log test exception please ignore
tap-text Capture
wait-log capture:
drag 375 700 375 1000 0.4
wait-log Swipe
