#! args --demo-portal
#! window 450x800
timeout 40
#@ open portal
wait-scene 04 Portal
wait-text Popular worlds
wait 2
#@ idle portal
wait 3
#@ -
frames 1
