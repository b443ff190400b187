# The models screen and the portal, each from the app's start of its demo.
#! args --demo-models
#! window 450x800
timeout 40
#@ open models
wait-log my models: showing 10001
wait 2
#@ idle models
wait 3
#@ -
frames 1
