# A made item's comments, reached from the home room: the explore panel dragged up to Kiki's design from the street
# (her card of kind "Item", not her outfit's), opened on "CustomizedItem View"; its comments read, one liked, the comment menu, a writer blocked (both rows
# hide), one reported with a reason; then the page's flag menu reports the item and the page closes.
# Points are canvas units, y up from the bottom.
#! after first-start.story
#! window 450x800
timeout 90
wait-scene 05 World
wait-text Welcome to Lumvex
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait 0.6
tap-text OK
wait 1
tap-name Handle
wait-text Got it
tap-text Got it
wait 3
drag-until-name-near Item Kiki 375 250 375 1100 0.3 150
wait 1
tap-name-near Item Kiki
wait-log CustomizedItem View:
wait 1.5
tap-text Comments 5
wait-text I want this one too!
wait 1
# The first row's heart.
tap 250 823
wait-log comment/like
wait 1.5
shot comments.png
# The first row's menu: another's comment, so edit and delete are off.
tap 668 1000
wait-text Block the writer
wait 0.8
shot comment-menu.png
tap-text Block the writer
wait 1
# The second row's menu.
tap 668 705
wait-text Report comment
wait 0.8
tap-text Report comment
wait-text Harassment or bullying
tap-text Harassment or bullying
wait 0.8
shot report-menu.png
tap-name OK
wait-log operation/report
wait 1
shot comments-hidden.png
tap-text Comments 5
wait 1
tap 662 300
wait-text About this content
wait 0.8
shot flag-menu.png
tap-text Report
wait-text Spam or advertising
tap-text Spam or advertising
wait 0.5
tap-name OK
wait-log operation/report
wait-text What's new
wait 1
shot comments-flagged.png
quit
